using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Time;

namespace Packages.CameraShake;

/// <summary>
/// Shakes the object it sits on (the camera) around its rest pose. Game code asks
/// <see cref="Instance"/> for one shake with <see cref="ShakeOnce(float, float, float, float)"/>; several
/// shakes at once add up. The rest pose is taken when a shake starts from a still camera and is put
/// back exactly when the last shake ends, so a camera that moves between shakes keeps its place.
/// </summary>
public sealed class CameraShaker : Component
{
    readonly List<ShakeInstance> _active = new();
    readonly Stack<ShakeInstance> _free = new();
    Vector3 _restPosition;
    Quaternion _restRotation = Quaternion.Identity;

    /// <summary>The shaker most recently woken, normally the one on the main camera.</summary>
    public static CameraShaker? Instance { get; private set; }

    /// <summary>Units of movement per unit of magnitude, per axis.</summary>
    public Vector3 DefaultPositionInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>Degrees of turn per unit of magnitude, per axis.</summary>
    public Vector3 DefaultRotationInfluence = new(1f, 1f, 1f);

    /// <summary>Shake on real time instead of game time (a paused game then still settles the camera).</summary>
    public bool UseRealTime;

    public int ActiveShakeCount => _active.Count;
    public Vector3 RestLocalPosition => _restPosition;
    public Quaternion RestLocalRotation => _restRotation;

    protected override void OnWake() => Instance = this;

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnDisabled() => StopAll();

    /// <summary>
    /// One shake: strength rises to <paramref name="magnitude"/> over <paramref name="fadeInTime"/> seconds and
    /// falls back over <paramref name="fadeOutTime"/>; <paramref name="roughness"/> sets how fast it wiggles.
    /// A finished instance may be reused by a later shake.
    /// </summary>
    public ShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, DefaultPositionInfluence, DefaultRotationInfluence);

    public ShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime,
        Vector3 positionInfluence, Vector3 rotationInfluence)
    {
        if (_active.Count == 0)
        {
            _restPosition = Transform.LocalPosition;
            _restRotation = Transform.LocalRotation;
        }
        var shake = _free.Count > 0 ? _free.Pop() : new ShakeInstance();
        uint seed = (uint)RandomSource.Range(1, int.MaxValue);
        shake.Begin(magnitude, roughness, fadeInTime, fadeOutTime, positionInfluence, rotationInfluence, seed);
        _active.Add(shake);
        return shake;
    }

    /// <summary>Ends every shake and puts the camera back at its rest pose.</summary>
    public void StopAll()
    {
        if (_active.Count == 0) return;
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i].Finish();
            _free.Push(_active[i]);
        }
        _active.Clear();
        Transform.LocalPosition = _restPosition;
        Transform.LocalRotation = _restRotation;
    }

    protected override void OnLateFrame()
    {
        if (_active.Count == 0) return;
        float dt = UseRealTime ? GameTime.RealDelta : GameTime.Delta;
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            s.Advance(dt);
            if (s.IsFinished)
            {
                _active.RemoveAt(i);
                _free.Push(s);
                continue;
            }
            pos += s.PositionOffset;
            rot += s.RotationOffset;
        }
        if (_active.Count == 0)
        {
            Transform.LocalPosition = _restPosition;
            Transform.LocalRotation = _restRotation;
            return;
        }
        Transform.LocalPosition = _restPosition + pos;
        Transform.LocalRotation = _restRotation * Rotations.FromEuler(rot);
    }
}
