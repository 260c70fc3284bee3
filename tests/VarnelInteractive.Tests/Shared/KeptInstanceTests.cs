/*
 * Checks that KeptInstance lets one component live on across scene loads. Probe claims a static
 * slot when it wakes and releases it when removed; as the slot outlives a test, it is cleared
 * before and after each one.
 */
using Kestra.Core;
using Kestra.Tests;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

public sealed class KeptInstanceTests : IDisposable
{
    sealed class Probe : Component
    {
        public static Probe? Instance;
        /// <summary>
        /// True when the claim was refused because the slot was already taken.
        /// </summary>
        public bool Copy;

        protected override void OnWake() => Copy = !KeptInstance.Claim(this, ref Instance);
        protected override void OnRemoved() => KeptInstance.Release(this, ref Instance);
    }

    readonly TestWorld _world = new();

    public KeptInstanceTests() => Probe.Instance = null;

    public void Dispose()
    {
        Probe.Instance = null;
        _world.Dispose();
    }

    [Fact]
    public void The_first_stays_across_loads_a_later_copy_goes_and_a_gone_instance_makes_room()
    {
        var first = new SceneObject("Probe").Add<Probe>();
        _world.World.Scenes.Register("Other", () => new SceneObject("Probe").Add<Probe>());
        _world.World.Scenes.Load("Other");
        // Lets the copy from the loaded scene wake and be removed, so its own Release has run
        // before the checks.
        _world.Frames(2);

        // The copy's removal leaves the instance alone.
        Assert.Same(first, Probe.Instance);
        Assert.True(first.IsLive);
        Assert.True(first.Owner.SurvivesSceneLoads);
        Assert.False(first.Copy);
        Assert.Single(SceneObject.FindAll<Probe>());

        SceneObject.Destroy(first.Owner);
        _world.Frames(1);
        // The slot must be empty by now, or the next probe would be taken for a copy.
        Assert.Null(Probe.Instance);

        var next = new SceneObject("Probe").Add<Probe>();
        Assert.Same(next, Probe.Instance);
        Assert.True(next.Owner.SurvivesSceneLoads);
    }
}
