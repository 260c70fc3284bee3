using Kestra.Core;

namespace Kestra.Animation;

/// <summary>A curve of a clip and what it drives: a fixed setter, a setter bound per animated object, or a child's transform value.</summary>
internal sealed class ClipCurve
{
    public required ValueCurve Curve { get; init; }
    public Action<float>? Setter { get; init; }
    public Func<SceneObject, Action<float>?>? Binder { get; init; }
    public string? ChildPath { get; init; }
    public TransformChannel Channel { get; init; }

    public bool IsTransform => Setter == null && Binder == null;
}
