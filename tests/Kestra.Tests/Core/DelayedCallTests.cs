/*
 * Tests calls that a component schedules on itself, by method name or by delegate, against game
 * time that moves in fixed frames. The tests schedule calls on a Caller, run the world for some
 * seconds, then compare what the Caller recorded.
 */
using Kestra.Core;
using Kestra.Time;

namespace Kestra.Tests.Core;

public class DelayedCallTests
{
    sealed class Caller : Component
    {
        public readonly List<string> Fired = new();
        public readonly List<double> At = new();
        public void Feed() => Fired.Add("Feed");
        public void Shear() => Fired.Add("Shear");
    }

    [Fact]
    public void Cancelling_a_call_by_name_cancels_that_name_only()
    {
        using var w = new TestWorld(frameStep: 0.1);
        var a = new SceneObject("a").Add<Caller>();
        var b = new SceneObject("b").Add<Caller>();
        a.CallLater(nameof(Caller.Feed), 0.5f);
        a.CallLater(nameof(Caller.Shear), 0.5f);
        a.CallLater(() => a.Fired.Add("by delegate"), 0.5f);
        b.CallLater(nameof(Caller.Feed), 0.5f);
        Assert.False(a.IsCallPending("Count")); // never asked for

        a.CancelCalls(nameof(Caller.Feed));

        // With no name the question covers any waiting call, so it stays true through Shear and
        // the delegate.
        Assert.Equal((false, true, true), (a.IsCallPending(nameof(Caller.Feed)), a.IsCallPending(nameof(Caller.Shear)), a.IsCallPending()));
        Assert.True(b.IsCallPending(nameof(Caller.Feed)));
        w.Seconds(1);
        // Both calls were due at the same moment and fire in the order they were made.
        Assert.Equal(new[] { "Shear", "by delegate" }, a.Fired);
        Assert.Equal(new[] { "Feed" }, b.Fired);
    }

    [Theory]
    // first delay, interval, game seconds at which it fires within the first 3.2 s
    [InlineData(1.5f, 0.5f, new[] { 1.5, 2.0, 2.5, 3.0 })]
    [InlineData(0.25f, 1f, new[] { 0.25, 1.25, 2.25 })]
    [InlineData(2.5f, 2f, new[] { 2.5 })]
    public void A_repeating_call_waits_its_first_delay_then_keeps_its_interval(float first, float interval, double[] expected)
    {
        using var w = new TestWorld(frameStep: 0.05);
        var c = new SceneObject("c").Add<Caller>();
        c.CallRepeating(() => c.At.Add(GameTime.SinceStart), first, interval);

        // The run ends between firings: with a first delay of 2.5 and an interval of 2, the second
        // call would come at 4.5, well past 3.2.
        w.Seconds(3.2);

        // A step of 0.05 has no exact binary form, so the recorded times are rounded before they
        // are compared.
        Assert.Equal(expected, c.At.Select(t => Math.Round(t, 2)));
    }
}
