namespace Kestra.Animation;

/// <summary>
/// A value over clip time: keyframes joined by straight lines (held flat before the first and after
/// the last), or any function of time.
/// </summary>
public sealed class ValueCurve
{
    readonly Keyframe[] _keys;
    readonly Func<float, float>? _function;

    ValueCurve(Keyframe[] keys, Func<float, float>? function)
    {
        _keys = keys;
        _function = function;
    }

    public static ValueCurve Linear(params Keyframe[] keys)
    {
        keys ??= Array.Empty<Keyframe>();
        var sorted = new Keyframe[keys.Length];
        int count = 0;
        foreach (var k in keys)
            if (float.IsFinite(k.Time) && float.IsFinite(k.Value)) sorted[count++] = k;
        if (count < sorted.Length) Array.Resize(ref sorted, count);
        // An insertion sort, written out: it is stable (keys at the same time, a step, keep their authored
        // order), linear for keys authored in order, and compiled ahead of time with the rest of this
        // assembly, where the framework's sorting of our struct would be compiled on first use (the
        // splash's curves, on the way to the first frame).
        for (int i = 1; i < count; i++)
        {
            var key = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Time > key.Time)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = key;
        }
        return new ValueCurve(sorted, null);
    }

    /// <summary>Keys as (time, value) pairs: <c>ValueCurve.Linear((0, 0), (0.5f, 1))</c>.</summary>
    public static ValueCurve Linear(params (float Time, float Value)[] keys)
    {
        keys ??= Array.Empty<(float, float)>();
        var converted = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) converted[i] = new Keyframe(keys[i].Time, keys[i].Value);
        return Linear(converted);
    }

    public static ValueCurve FromFunction(Func<float, float> function) =>
        new(Array.Empty<Keyframe>(), function ?? throw new ArgumentNullException(nameof(function)));

    public static ValueCurve Constant(float value) => new(new[] { new Keyframe(0, value) }, null);

    public IReadOnlyList<Keyframe> Keys => _keys;

    public bool IsFunction => _function != null;

    /// <summary>Time of the last key (0 for a function curve).</summary>
    public float Duration => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public float Evaluate(float time)
    {
        if (_function != null) return _function(time);
        var k = _keys;
        if (k.Length == 0) return 0;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        // Last key with Time <= time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        return a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }
}
