namespace ConfigServer.Tests.Replicas;

/// <summary>One PostgreSQL cluster for every test class of the collection, started on first use and stopped at the end.</summary>
public sealed class PostgresFixture : IDisposable
{
    readonly Lazy<PostgresCluster> _cluster = new(() => new PostgresCluster());

    public PostgresCluster Cluster => _cluster.Value;

    public void Dispose()
    {
        if (_cluster.IsValueCreated) _cluster.Value.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "PostgreSQL";
}
