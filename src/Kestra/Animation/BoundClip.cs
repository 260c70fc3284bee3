namespace Kestra.Animation;

/// <summary>A clip's curves resolved for one controller: a setter or a pose target per curve (either may be missing).</summary>
internal sealed class BoundClip
{
    public BoundClip(int version, int count)
    {
        Version = version;
        Setters = new Action<float>?[count];
        Targets = new PoseTarget?[count];
    }

    public int Version { get; }
    public Action<float>?[] Setters { get; }
    public PoseTarget?[] Targets { get; }
}
