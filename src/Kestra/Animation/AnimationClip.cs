using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Animation;

/// <summary>
/// A stretch of animation time: its length, whether it loops, events at times in it and curves
/// that drive values while it plays. Clips are definitions; the playing position lives in the controller,
/// so one clip can serve many objects (use the bound or transform curves for that, not a fixed setter).
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipEvent> _events = new();
    readonly List<ClipCurve> _curves = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name ?? "";
        if (!float.IsFinite(length) || length < 0)
        {
            Log.Warning("Animation clip '" + Name + "' has an invalid length " + length + "; using 0");
            length = 0;
        }
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>A looping clip of length 0 plays as a single instant.</summary>
    public bool Loop { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    public int CurveCount => _curves.Count;

    internal IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Changes whenever events or curves are added, so controllers rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>Calls <paramref name="operation"/> on the animated object's components at <paramref name="time"/> (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        if (string.IsNullOrEmpty(operation))
        {
            Log.Warning("Animation clip '" + Name + "': event without an operation ignored");
            return this;
        }
        if (!float.IsFinite(time) || time < 0 || time > Length)
        {
            float clamped = float.IsFinite(time) ? Math.Clamp(time, 0, Length) : 0;
            Log.Warning("Animation clip '" + Name + "': event " + operation + " at " + time + " lies outside the clip; moved to " + clamped);
            time = clamped;
        }
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new ClipEvent(time, operation));
        Version++;
        return this;
    }

    /// <summary>Drives a value through a fixed setter. The setter belongs to one object: give each object its own clip.</summary>
    public AnimationClip AddCurve(ValueCurve curve, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(setter);
        _curves.Add(new ClipCurve { Curve = curve, Setter = setter });
        Version++;
        return this;
    }

    /// <summary>
    /// Drives a value through a setter made once per animated object (the binder gets the controller's
    /// object and may answer null when there is nothing to drive), so a shared clip animates each copy.
    /// </summary>
    public AnimationClip AddCurve(ValueCurve curve, Func<SceneObject, Action<float>?> binder)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(binder);
        _curves.Add(new ClipCurve { Curve = curve, Binder = binder });
        Version++;
        return this;
    }

    /// <summary>
    /// Drives one local transform value of the animated object ("" ) or of a descendant found by a
    /// path of child names ("Body/Head"). Values not driven keep the pose the object had when bound.
    /// </summary>
    public AnimationClip AddTransformCurve(string childPath, TransformChannel channel, ValueCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(new ClipCurve { Curve = curve, ChildPath = childPath ?? "", Channel = channel });
        Version++;
        return this;
    }

    public override string ToString() => Name + " (" + Length + " s" + (Loop ? ", loop" : "") + ")";
}
