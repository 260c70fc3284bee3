namespace VarnelInteractive.Lumora;

/// <summary>Every network adapter: started once by the core with its identifier record for the running platform.</summary>
public interface INetworkBase<T> where T : class
{
    /// <summary>The record may be null (a platform without records); the adapter then serves nothing.</summary>
    void InitializeNetwork(T? IDs);
}
