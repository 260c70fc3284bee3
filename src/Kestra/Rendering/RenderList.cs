using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// The views, cameras and suns that are enabled in a world, kept up to date by the components
/// themselves so that the backend walks short lists each frame instead of every component.
/// Registered lazily by the first rendering component that wakes.
/// </summary>
public sealed class RenderList : IWorldSystem
{
    readonly List<MeshView> _views = new();
    readonly List<CameraView> _cameras = new();
    readonly List<SunLight> _suns = new();

    public IReadOnlyList<MeshView> Views => _views;
    public IReadOnlyList<CameraView> Cameras => _cameras;
    public IReadOnlyList<SunLight> Suns => _suns;

    /// <summary>The first enabled camera, or null.</summary>
    public CameraView? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;
    public SunLight? MainSun => _suns.Count > 0 ? _suns[0] : null;

    /// <summary>The list of the current world, or null when nothing rendering has woken in it.</summary>
    public static RenderList? Current => World.HasCurrent ? World.Current.GetSystem<RenderList>() : null;

    internal void Add(MeshView v)
    {
        if (v.ListIndex >= 0) return;
        v.ListIndex = _views.Count;
        _views.Add(v);
    }

    internal void Remove(MeshView v)
    {
        int i = v.ListIndex;
        if (i < 0 || i >= _views.Count || _views[i] != v) return;
        // Swap-remove keeps leaving O(1); draw order of opaque meshes does not matter.
        int last = _views.Count - 1;
        if (i != last)
        {
            _views[i] = _views[last];
            _views[i].ListIndex = i;
        }
        _views.RemoveAt(last);
        v.ListIndex = -1;
    }

    internal void Add(CameraView c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(CameraView c) => _cameras.Remove(c);
    internal void Add(SunLight s) { if (!_suns.Contains(s)) _suns.Add(s); }
    internal void Remove(SunLight s) => _suns.Remove(s);
}
