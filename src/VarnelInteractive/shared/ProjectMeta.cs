namespace VarnelInteractive.Shared;

/// <summary>What the authoring tools have synchronised with the configuration server.</summary>
[Kestra.Json.StoredRecord]
public sealed class ProjectMeta
{
    public int ProjectId;
    public string? ProjectVersion;
    public List<ProjectComplete>? CheckList;
    public List<AdComplete>? AdCompleted;

    // The JSON reader builds records through a parameterless constructor.
    ProjectMeta() { }

    public ProjectMeta(int projectId, string projectVersion, List<ProjectComplete> checkList, List<AdComplete> adCompleted)
    {
        ProjectId = projectId;
        ProjectVersion = projectVersion;
        CheckList = checkList;
        AdCompleted = adCompleted;
    }

    public ProjectMeta(int projectId, string projectVersion)
    {
        ProjectId = projectId;
        ProjectVersion = projectVersion;
        CheckList = new List<ProjectComplete>();
    }
}
