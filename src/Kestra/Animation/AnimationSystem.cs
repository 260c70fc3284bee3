using Kestra.Core;

namespace Kestra.Animation;

/// <summary>
/// Runs every animation controller of a world in the late phase, after the late hooks: parameters,
/// transitions, clip time, events and curves. The first controller that wakes adds it to its world.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly List<AnimationController?> _controllers = new();
    bool _holes;

    public int ControllerCount { get; private set; }

    internal void Register(AnimationController c)
    {
        _controllers.Add(c);
        ControllerCount++;
    }

    internal void Unregister(AnimationController c)
    {
        int i = _controllers.IndexOf(c);
        if (i < 0) return;
        // Slots are emptied, not removed, so a pass in progress keeps its place.
        _controllers[i] = null;
        _holes = true;
        ControllerCount--;
    }

    public void LateFrame()
    {
        int n = _controllers.Count; // controllers added by events start next frame
        for (int i = 0; i < n; i++)
        {
            var c = _controllers[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            var clock = c.Owner.World.Clock;
            try { c.Evaluate(c.UseRealTime ? clock.RealDelta : clock.GameDelta); }
            catch (Exception e) { c.Owner.World.ReportFailure(c, e); }
        }
        if (_holes)
        {
            _controllers.RemoveAll(c => c == null);
            _holes = false;
        }
    }
}
