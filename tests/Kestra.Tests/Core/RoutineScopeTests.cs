/*
 * Checks when a routine runs and whose routines a stop reaches. Each test attaches Runner
 * components to scene objects in a fresh TestWorld, starts one of Runner's two iterators and reads
 * back what it recorded. The endless one counts its resumptions in Ticks, and the waiting one
 * notes in Steps how far it got.
 */
using System.Collections;
using Kestra.Core;
using Kestra.Routines;

namespace Kestra.Tests.Core;

public class RoutineScopeTests
{
    sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
        public int Ticks;

        public IEnumerator Loop() { while (true) { Ticks++; yield return null; } }

        public IEnumerator UpToAWait()
        {
            Steps.Add("before");
            yield return new WaitGameSeconds(1f);
            Steps.Add("after");
        }
    }

    [Fact]
    public void Stopping_one_components_routines_leaves_every_other_routine_running()
    {
        using var w = new TestWorld();
        var first = new SceneObject("first");
        var stopped = first.Add<Runner>();
        var neighbour = first.Add<Runner>();
        var elsewhere = new SceneObject("second").Add<Runner>();
        foreach (var r in new[] { stopped, neighbour, elsewhere }) r.StartRoutine(r.Loop());
        w.Frames(2);

        // All three stand at 3 ticks here. One neighbour shares the object and the other lives
        // elsewhere, so a stop that reached too far, over the object or over the world, would
        // show.
        stopped.StopAllRoutines();
        int before = stopped.Ticks;
        w.Frames(3);

        Assert.Equal(before, stopped.Ticks);
        Assert.Equal((6, 6), (neighbour.Ticks, elsewhere.Ticks)); // one at the start, then one a frame
    }

    /// <summary>
    /// The object is inactive by its own flag or through its parent; either must hold back even the
    /// first stretch, which otherwise runs at the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_started_on_an_inactive_object_does_not_run(bool parentInactive)
    {
        using var w = new TestWorld();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent);
        var runner = o.Add<Runner>();
        (parentInactive ? parent : o).SetActive(false);

        runner.StartRoutine(runner.Loop());
        w.Frames(3);

        Assert.Equal(0, runner.Ticks);
    }

    [Fact]
    public void A_routine_runs_up_to_its_first_wait_as_it_is_started_and_no_further()
    {
        using var w = new TestWorld();
        var runner = new SceneObject("o").Add<Runner>();
        w.Frames(1);

        runner.StartRoutine(runner.UpToAWait());
        Assert.Equal(new[] { "before" }, runner.Steps);
        w.Seconds(0.9);
        Assert.Equal(new[] { "before" }, runner.Steps);
        w.Seconds(0.2);
        Assert.Equal(new[] { "before", "after" }, runner.Steps);
    }
}
