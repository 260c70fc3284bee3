/*
 * Checks how SceneDirector swaps scenes: a plain load, a reload, an asynchronous load and refused
 * ones. Register gives the world two scenes whose callbacks build named objects carrying a Marker,
 * and Marker writes its hooks into one shared list. A load takes effect only as frames run, so the
 * tests step the world before they look at the outcome.
 */
using Kestra.Core;
using Kestra.Scenes;

namespace Kestra.Tests.Core;

public class SceneTests
{
    sealed class Marker : Component
    {
        /// <summary>
        /// Static, so that markers built inside the scene callbacks report to one list in order. It
        /// outlives a test, so it is cleared before each stretch that is compared.
        /// </summary>
        public static List<string> Events = new();
        protected internal override void OnWake() => Events.Add("wake:" + Name);
        protected internal override void OnEnabled() => Events.Add("enable:" + Name);
        protected internal override void OnRemoved() => Events.Add("removed:" + Name);
    }

    /// <summary>
    /// The order of registration gives the index: First is 0 and Second is 1, as Load(0) and
    /// ActiveIndex expect.
    /// </summary>
    static void Register(TestWorld w)
    {
        w.World.Scenes.Register("First", () =>
        {
            new SceneObject("stay").Add<Marker>().Owner.KeepAcrossSceneLoads();
            new SceneObject("first-only").Add<Marker>();
        });
        w.World.Scenes.Register("Second", () =>
        {
            new SceneObject("a").Add<Marker>();
            new SceneObject("b").Add<Marker>();
        });
    }

    [Fact]
    public void Single_load_keeps_survivors_destroys_the_rest_and_wakes_the_new_scene()
    {
        using var w = new TestWorld();
        Register(w);
        SceneDirector.Load(0);
        w.Frame();
        Assert.Equal("First", SceneDirector.ActiveName);
        Marker.Events.Clear();

        SceneDirector.Load("Second");
        Assert.NotNull(SceneObject.FindByName("first-only")); // not before the end of the frame
        w.Frame();
        Assert.Equal(1, SceneDirector.ActiveIndex);
        Assert.NotNull(SceneObject.FindByName("stay"));
        Assert.Null(SceneObject.FindByName("first-only"));
        // The whole scene exists before anything in it wakes.
        Assert.Equal(new[] { "removed:first-only", "wake:a", "enable:a", "wake:b", "enable:b" }, Marker.Events);

        Marker.Events.Clear();
        SceneDirector.ReloadActive();
        w.Frame();
        Assert.Equal(new[] { "removed:a", "removed:b", "wake:a", "enable:a", "wake:b", "enable:b" }, Marker.Events);
        // Second builds no object called stay, so exactly one shows that the survivor was neither
        // lost nor doubled by the reload.
        Assert.Single(w.World.Objects, o => o.Name == "stay");
    }

    [Fact]
    public void Async_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        using var w = new TestWorld();
        Register(w);
        SceneDirector.Load("First");
        w.Frame();
        var op = SceneDirector.LoadAsync("Second")!;
        op.AllowActivation = false;
        float last = 0;
        // Progress may stand still but must not fall, and it has to rest at 0.9 with First still
        // active however many frames pass.
        for (int i = 0; i < 120; i++)
        {
            w.Frame();
            Assert.True(op.Progress >= last);
            last = op.Progress;
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("First", SceneDirector.ActiveName);
        op.AllowActivation = true;
        w.Frames(2);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", SceneDirector.ActiveName);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error()
    {
        using var w = new TestWorld();
        Register(w);
        Assert.False(SceneDirector.Load("Nowhere"));
        // Two scenes are registered, so 7 lies past the last index.
        Assert.False(SceneDirector.Load(7));
        Assert.Null(SceneDirector.LoadAsync("Nowhere"));
        Assert.True(Kestra.Platform.Log.Contains("Scene 'Nowhere' is not registered"));
    }
}
