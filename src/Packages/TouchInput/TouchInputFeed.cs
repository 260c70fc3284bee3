using Kestra.Core;

namespace Packages.TouchInput;

/// <summary>
/// Hands the on-screen controls' state to the input state in the input phase of each frame, after the
/// devices are read, so that a press made on screen shows up as a fresh press the next frame just like a
/// key. One feeder per world, shared by every control.
/// </summary>
internal static class TouchInputFeed
{
    internal interface IControl
    {
        void Feed();
    }

    static readonly List<IControl> Controls = new();
    static World? _attachedTo;

    public static void Register(IControl control, World world)
    {
        if (_attachedTo != world)
        {
            _attachedTo = world;
            Controls.Clear();
            world.InputFeeders.Add(Feed);
        }
        if (!Controls.Contains(control)) Controls.Add(control);
    }

    public static void Unregister(IControl control) => Controls.Remove(control);

    static void Feed(World world)
    {
        if (world != _attachedTo) return;
        for (int i = 0; i < Controls.Count; i++) Controls[i].Feed();
    }
}
