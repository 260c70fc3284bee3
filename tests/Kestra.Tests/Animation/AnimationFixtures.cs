/*
 * Builds the graph and the animated object that the animation tests share. Animated puts an
 * EventRecorder and an AnimationController on one object, since clip events go to the components
 * of the controller's own object. Callers then step the world and read the recorder.
 */
using Kestra.Animation;
using Kestra.Core;

namespace Kestra.Tests.Animation;

static class AnimationFixtures
{
    /// <summary>Idle (looping 1 s) -> "attack" trigger -> Attack_1 (0.5 s, hit at 0.25, end at 0.5) -> back to Idle when it ends.</summary>
    public static AnimationGraph AttackGraph()
    {
        var g = new AnimationGraph();
        var idle = g.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var attack = g.AddState("Attack_1", new AnimationClip("Attack_1", 0.5f)
            .AddEvent(0.25f, "OnHit")
            .AddEvent(0.5f, "OnAttackEnd"));
        g.AddTransition(idle, attack).WhenTrigger("attack");
        // Needs no parameter: the end of the clip alone leads back to Idle.
        g.AddTransition(attack, idle).AfterClipEnds();
        return g;
    }

    public static (SceneObject Obj, AnimationController Anim, EventRecorder Rec) Animated(AnimationGraph graph, string name = "Herder")
    {
        var obj = new SceneObject(name);
        var rec = obj.Add<EventRecorder>();
        var anim = obj.Add<AnimationController>();
        anim.Graph = graph;
        return (obj, anim, rec);
    }
}
