using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using Kestra.UI;
using Packages.CameraShake;

namespace SheepHerd.Scenes;

/// <summary>
/// Keeps the level's camera framing the points that must be seen (the fence's corners, the rocks'
/// hanging places) whatever the window's shape: it keeps the camera's heading, tilts it down by
/// <see cref="PitchFor"/> and moves it along its view and up axes until every point is in the picture,
/// below the band the heads-up display covers. It acts only when the window's size changes, and never
/// during a camera shake, whose rest pose it would break.
/// </summary>
public sealed class FieldFraming : Component
{
    /// <summary>Reference units of the interface's top band (timer, sub-level bar) that no point may hide under.</summary>
    public const float HudBand = 250f;

    /// <summary>Fraction of the picture kept free at the other three edges.</summary>
    public const float Margin = 0.02f;

    /// <summary>Degrees below the horizon the camera looks in a square or taller window, and at 16:9 or wider.</summary>
    public const float UprightPitch = 60f, WidePitch = 78f;

    /// <summary>The camera's vertical field of view in a square or taller window, and at 16:9 or wider.</summary>
    public const float UprightFieldOfView = 40f, WideFieldOfView = 30f;

    Vector3[] _points = Array.Empty<Vector3>();
    Vector2 _framedFor = new(-1f, -1f);

    /// <summary>World points the picture must hold.</summary>
    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector3>(); _framedFor = new Vector2(-1f, -1f); }
    }

    protected override void OnBegin() => Frame();

    protected override void OnLateFrame() => Frame();

    void Frame()
    {
        var size = UiSystem.ScreenSize;
        if (size == _framedFor) return;
        if (Get<CameraShaker>() is { ActiveShakeCount: > 0 }) return;
        var camera = Get<CameraView>();
        if (camera == null || _points.Length == 0) return;
        float top = HudBand * MenuStyle.Scale(size) / size.Y;
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float aspect = size.X / size.Y;
        var rotation = Rotations.FromEuler(PitchFor(aspect), heading, 0f);
        camera.FieldOfView = FieldOfViewFor(aspect);
        Transform.Position = Place(Transform.Position, rotation, camera.FieldOfView, aspect, _points, top, Margin);
        Transform.Rotation = rotation;
        _framedFor = size;
    }

    /// <summary>
    /// How steeply the camera looks down in a window of this width over height. A wide window has the
    /// width to spare but not the height: the rocks hanging high over the far rows push the field down into
    /// a strip, and a steeper view brings them in over it. A tall window is short of width, which the pitch
    /// hardly changes, so it keeps the gentler view that shows the rocks fall.
    /// </summary>
    public static float PitchFor(float aspect) => UprightPitch + (WidePitch - UprightPitch) * Wideness(aspect);

    /// <summary>
    /// The field of view in a window of this shape: narrower in a wide one, where the camera looks down
    /// steeply and the rocks hanging close to it would otherwise spread over more of the picture than the field.
    /// </summary>
    public static float FieldOfViewFor(float aspect) => UprightFieldOfView + (WideFieldOfView - UprightFieldOfView) * Wideness(aspect);

    // 0 for a square or taller window, 1 from 16:9 on.
    static float Wideness(float aspect) => Math.Clamp((aspect - 1f) / (16f / 9f - 1f), 0f, 1f);

    /// <summary>
    /// The camera position, for this rotation and field of view, closest to the points that holds them
    /// all in a picture of this aspect, <paramref name="top"/> of its height kept free at the top and
    /// <paramref name="margin"/> at the other edges. The lateral place is the middle of the points; the
    /// height across the view is searched, since the top band makes the limits uneven.
    /// </summary>
    public static Vector3 Place(Vector3 current, Quaternion rotation, float fieldOfView, float aspect, IReadOnlyList<Vector3> points,
        float top, float margin)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float tanH = tanV * aspect * (1f - 2f * margin);
        // Clip-space y runs from -1 (bottom) to 1 (top); the limits are the free band's edges.
        float tanTop = tanV * (1f - 2f * Math.Clamp(top, 0f, 0.9f));
        float tanBottom = tanV * (1f - 2f * margin);

        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        float midRight = 0f;
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var p in points)
            {
                float x = Vector3.Dot(p - centre, right);
                lo = MathF.Min(lo, x);
                hi = MathF.Max(hi, x);
            }
            midRight = (lo + hi) * 0.5f;
        }

        // Distance back along the view from an anchor shifted by s along up, for every point to fit.
        float Distance(float s)
        {
            var anchor = centre + right * midRight + up * s;
            float d = float.MinValue;
            foreach (var p in points)
            {
                var rel = p - anchor;
                float x = Vector3.Dot(rel, right), y = Vector3.Dot(rel, up), z = Vector3.Dot(rel, forward);
                d = MathF.Max(d, MathF.Abs(x) / tanH - z);
                d = MathF.Max(d, y / tanTop - z);
                d = MathF.Max(d, -y / tanBottom - z);
            }
            return d;
        }

        // The distance is convex in s: a ternary search over the points' spread finds its least.
        float spread = 0f;
        foreach (var p in points) spread = MathF.Max(spread, (p - centre).Length());
        float a = -spread, b = spread;
        for (int i = 0; i < 60; i++)
        {
            float m1 = a + (b - a) / 3f, m2 = b - (b - a) / 3f;
            if (Distance(m1) <= Distance(m2)) b = m2; else a = m1;
        }
        float shift = (a + b) * 0.5f;
        float distance = Distance(shift);
        if (!float.IsFinite(distance)) return current;
        return centre + right * midRight + up * shift - forward * distance;
    }
}
