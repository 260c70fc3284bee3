/*
 * Pins down when the world calls component hooks and systems, and what becomes of objects, lookups
 * and routines when something is destroyed, deactivated or throws. Most ordering tests attach
 * Journal components, step a TestWorld and compare the shared static list with the expected
 * sequence. Because that list outlives a single test, each test that reads it first assigns a new
 * one, and clears it again to drop the setup hooks. The remaining tests use small probe components
 * that record a position, count ticks or throw.
 */
using System.Collections;
using Kestra.Core;
using Kestra.Routines;

namespace Kestra.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    sealed class Journal : Component
    {
        public static List<string> Lines = new();
        /// <summary>
        /// Add runs OnWake and OnEnabled before it returns, so those two lines carry the empty Id
        /// unless the object is inactive at that moment.
        /// </summary>
        public string Id = "";
        protected internal override void OnWake() => Lines.Add(Id + ".wake");
        protected internal override void OnEnabled() => Lines.Add(Id + ".enable");
        protected internal override void OnBegin() => Lines.Add(Id + ".begin");
        protected internal override void OnPhysicsStep() => Lines.Add(Id + ".step");
        protected internal override void OnFrame() => Lines.Add(Id + ".frame");
        protected internal override void OnLateFrame() => Lines.Add(Id + ".late");
        protected internal override void OnDisabled() => Lines.Add(Id + ".disable");
        protected internal override void OnRemoved() => Lines.Add(Id + ".removed");
    }

    [Fact]
    public void Hooks_run_in_frame_order()
    {
        // With a frame of 0.02 s the expected list holds exactly one physics step per frame, which
        // keeps the order predictable.
        using var w = new TestWorld(frameStep: 0.02);
        Journal.Lines = new();
        var o = new SceneObject("a");
        var j = o.Add<Journal>();
        j.Id = "a";
        // Wake and enable come at once, before the id was set.
        Assert.Equal(new[] { ".wake", ".enable" }, Journal.Lines);
        Journal.Lines.Clear();

        w.Frame();
        Assert.Equal(new[] { "a.begin", "a.step", "a.frame", "a.late" }, Journal.Lines);

        Journal.Lines.Clear();
        // Switching off and on between frames logs both changes but brings no second "a.begin":
        // OnBegin runs once for the component, not once per activation.
        o.SetActive(false);
        o.SetActive(true);
        w.Frame();
        Assert.Equal(new[] { "a.disable", "a.enable", "a.step", "a.frame", "a.late" }, Journal.Lines);
    }

    /// <summary>A system that writes its hooks into the same journal.</summary>
    sealed class JournalSystem(string id, bool whileSuspended = false) : IWorldSystem
    {
        public void PhysicsStep(float dt) => Journal.Lines.Add(id + ".step");
        public void LateFrame() => Journal.Lines.Add(id + ".late");
        /// <summary>
        /// Unlike the other two phases, this one reaches systems during a suspension whatever
        /// RunsWhileSuspended says.
        /// </summary>
        public void FrameEnd(World world) => Journal.Lines.Add(id + ".end");
        public bool RunsWhileSuspended => whileSuspended;
    }

    /// <summary>Adds a system from its frame hook, once.</summary>
    sealed class Joiner : Component
    {
        public IWorldSystem? System;
        protected internal override void OnFrame()
        {
            // OnFrame comes after the physics phase, so the new system misses this frame's step
            // but is in time for its late phase.
            if (System != null) Owner.World.AddSystem(System);
            System = null;
        }
    }

    [Fact]
    public void Systems_run_once_each_in_join_order_after_the_hooks_of_their_phase()
    {
        using var w = new TestWorld(frameStep: 0.02);
        Journal.Lines = new();
        var p = new JournalSystem("p");
        w.World.AddSystem(p);
        w.World.AddSystem(new JournalSystem("q", whileSuspended: true));
        // Adding the same instance again has no effect: "p" appears once per phase in the expected
        // list.
        w.World.AddSystem(p);
        new SceneObject("a").Add<Journal>().Id = "a";
        new SceneObject("joiner").Add<Joiner>().System = new JournalSystem("r");
        Journal.Lines.Clear();

        w.Frame();
        // A system that joins during the frame takes part from the next phase on.
        Assert.Equal(new[] { "a.begin", "a.step", "p.step", "q.step", "a.frame", "a.late", "p.late", "q.late", "r.late", "p.end", "q.end", "r.end" }, Journal.Lines);

        Journal.Lines.Clear();
        var holder = new object();
        // The suspension is tied to this object, and the same one is handed back to release it.
        w.World.RequestSuspend(holder);
        w.Frame();
        // Suspended, the component hooks and the physics phase drop out altogether. Only q, which
        // asked to run, keeps its late call.
        Assert.Equal(new[] { "q.late", "p.end", "q.end", "r.end" }, Journal.Lines);
        w.World.ReleaseSuspend(holder);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var w = new TestWorld();
        Journal.Lines = new();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Add<Journal>().Id = "p";
        child.Add<Journal>().Id = "c";
        // This frame uses up OnBegin, so the list checked below holds only the hooks of the frame
        // that destroys.
        w.Frame();
        Journal.Lines.Clear();

        SceneObject.Destroy(parent);
        // Destroy only marks the object. Until the frame ends it stays live, and even its child
        // can still be found by name.
        Assert.True(SceneObject.Live(parent));
        Assert.NotNull(SceneObject.FindByName("c"));
        // The default frame length is not matched to the physics step, so the check below leaves
        // the ".step" lines out.
        w.Frame();
        Assert.False(SceneObject.Live(parent));
        Assert.False(SceneObject.Live(child));
        Assert.Null(SceneObject.FindByName("c"));
        // The doomed objects still got this frame's hooks, then left children first.
        Assert.Equal(new[] { "p.frame", "c.frame", "p.late", "c.late", "c.disable", "c.removed", "p.disable", "p.removed" },
            Journal.Lines.Where(l => !l.EndsWith(".step")));
    }

    [Fact]
    public void Objects_built_from_a_template_wake_after_they_are_placed()
    {
        using var w = new TestWorld();
        var seen = new List<System.Numerics.Vector3>();
        var template = new ObjectTemplate("rock", () =>
        {
            var root = new SceneObject("rock");
            // Seen is assigned after Add returns. Had OnWake run inside Add, the probe would have
            // written to its own default list and this one would stay empty.
            root.Add<PositionProbe>().Seen = seen;
            new SceneObject("shadow", root).Add<PositionProbe>().Seen = seen;
            return root;
        });
        var parent = new SceneObject("holder");
        parent.Transform.Position = new(10, 0, 0);
        // The position is a world position although a parent is given: taken as local, it would
        // end up at (11, 2, 3) under the holder at (10, 0, 0). The shadow has no offset, so it
        // wakes at the same point as its root.
        var made = SceneObject.Create(template, new(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        Assert.Equal(made.Transform.Parent, parent.Transform);
        Assert.Equal(new[] { new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(1, 2, 3) }, seen);
    }

    sealed class PositionProbe : Component
    {
        public List<System.Numerics.Vector3> Seen = new();
        protected internal override void OnWake() => Seen.Add(Transform.Position);
    }

    [Fact]
    public void Inactive_parent_holds_back_wake_until_activation()
    {
        using var w = new TestWorld();
        Journal.Lines = new();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child itself is never switched off; an inactive parent is enough to delay its hooks
        // and hide it from FindByName.
        var child = new SceneObject("c", parent);
        child.Add<Journal>().Id = "c";
        Assert.Empty(Journal.Lines);
        Assert.Null(SceneObject.FindByName("c"));
        parent.SetActive(true);
        Assert.Equal(new[] { "c.wake", "c.enable" }, Journal.Lines);
    }

    [Fact]
    public void Lookups_find_components_in_children_parents_and_by_tag()
    {
        using var w = new TestWorld();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root) { Tag = "sheep" };
        var leaf = new SceneObject("leaf", mid) { Tag = "sheep" };
        var probe = leaf.Add<PositionProbe>();
        Assert.Same(probe, root.GetInChildren<PositionProbe>());
        // The search upwards begins at the object itself, which is where the probe sits.
        Assert.Same(probe, leaf.GetInParents<PositionProbe>());
        Assert.Null(mid.Get<PositionProbe>());
        Assert.Equal(2, SceneObject.FindAllWithTag("sheep").Length);
        // Deactivating mid takes leaf along, so both tagged objects vanish from the searches at
        // once.
        mid.SetActive(false);
        Assert.Empty(SceneObject.FindAllWithTag("sheep"));
        Assert.Null(root.GetInChildren<PositionProbe>());
        Assert.Same(probe, root.GetInChildren<PositionProbe>(includeInactive: true));
        Assert.Empty(SceneObject.FindAll<PositionProbe>());
        // A path lookup still passes through inactive objects, unlike the searches by tag and by
        // type.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    sealed class Looper : Component
    {
        public int Ticks;
        public Routine? Running;
        protected internal override void OnBegin() => Running = StartRoutine(Loop());
        /// <summary>
        /// The loop has no end of its own, so Ticks stops growing only when something outside ends
        /// the routine.
        /// </summary>
        IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("remove-component")]
    public void Routines_end_with_their_component(string how)
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var l = o.Add<Looper>();
        w.Frames(3);
        Assert.True(l.Running!.IsRunning);
        switch (how)
        {
            case "destroy": SceneObject.Destroy(o); break;
            case "deactivate": o.SetActive(false); break;
            default: SceneObject.Destroy(l); break;
        }
        // Destruction waits for the end of the frame, so the count is taken after this one; taken
        // earlier, a last tick could spoil the comparison.
        w.Frame();
        int after = l.Ticks;
        w.Frames(5);
        Assert.False(l.Running.IsRunning);
        Assert.Equal(after, l.Ticks);
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_type_and_object_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        new SceneObject("bad").Add<Thrower>();
        var ok = new SceneObject("good").Add<Looper>();
        w.Frames(3);
        // One failure for each of the three frames: a component that throws is neither disabled
        // nor removed, and is called again next frame.
        Assert.Equal(3, w.World.FailureCount);
        Assert.True(Kestra.Platform.Log.Contains("Exception in Thrower on 'bad': InvalidOperationException: boom"));
        // The good object was created after the bad one, so its ticks show that the throw did not
        // cut off the rest of the frame.
        Assert.True(ok.Ticks >= 3);
    }
}
