namespace Kestra.Core;

/// <summary>
/// An engine module that takes part in the frame (physics, animation, audio, UI).
/// Each hook runs at its place in <see cref="FramePhase"/>; the defaults do nothing.
/// </summary>
public interface IWorldSystem
{
    /// <summary>After the per-step hooks of every physics step: move bodies, resolve and report contacts.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the late hooks: animation controllers and similar.</summary>
    void LateFrame() { }

    /// <summary>At the end of every frame (suspended ones too), just before destroyed objects leave.</summary>
    void FrameEnd(World world) { }

    /// <summary>Before the scene's objects are torn down for a scene change.</summary>
    void SceneUnloading() { }

    /// <summary>Whether <see cref="LateFrame"/> still runs while the world is suspended (UI, platform overlays).</summary>
    bool RunsWhileSuspended => false;
}
