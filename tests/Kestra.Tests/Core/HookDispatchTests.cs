using Kestra.Core;

namespace Kestra.Tests.Core;

/// <summary>The frame calls each repeating hook only on the components that have it, in attach order.</summary>
public class HookDispatchTests
{
    static readonly List<string> Calls = new();

    class Framed : Component { protected internal override void OnFrame() => Calls.Add("frame " + Name); }
    // Inherits its parent's override: must still be called.
    sealed class FramedChild : Framed { }
    sealed class Stepped : Component
    {
        protected internal override void OnPhysicsStep() => Calls.Add("step " + Name);
        protected internal override void OnLateFrame() => Calls.Add("late " + Name);
    }
    sealed class Silent : Component { protected internal override void OnBegin() => Calls.Add("begin " + Name); }

    [Fact]
    public void Each_hook_reaches_exactly_the_components_that_override_it_in_attach_order()
    {
        using var w = new TestWorld(frameStep: 0.02);
        Calls.Clear();
        new SceneObject("a").Add<Stepped>();
        new SceneObject("b").Add<Silent>();
        new SceneObject("c").Add<FramedChild>();
        var d = new SceneObject("d");
        d.Add<Framed>();
        d.Add<Stepped>();
        w.Frame();
        Assert.Equal(new[] { "begin b", "step a", "step d", "frame c", "frame d", "late a", "late d" }, Calls);

        // Disabled and destroyed components drop out of the hooks; the rest keep their order.
        Calls.Clear();
        d.Get<Framed>()!.Enabled = false;
        SceneObject.Destroy(SceneObject.FindByName("a"));
        w.Frame();
        Assert.Equal(new[] { "step a", "step d", "frame c", "late a", "late d" }, Calls);
        Calls.Clear();
        w.Frame();
        Assert.Equal(new[] { "step d", "frame c", "late d" }, Calls);
    }
}
