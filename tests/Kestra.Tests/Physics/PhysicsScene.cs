using System.Numerics;
using Kestra.Core;
using Kestra.Physics;

namespace Kestra.Tests.Physics;

/// <summary>Small builders for physics fixtures: a field, balls, walls, and an event recorder.</summary>
static class PhysicsScene
{
    /// <summary>A flat static box whose top face is at <paramref name="top"/>.</summary>
    public static SceneObject Ground(float top = 0f, float size = 40f, string tag = "Ground")
    {
        var o = new SceneObject("Ground") { Tag = tag };
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.Add<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    public static SceneObject Wall(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = "Wall" };
        o.Transform.Position = center;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    public static RigidBody Ball(string name, Vector3 position, float radius = 0.5f, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        var body = o.Add<RigidBody>();
        o.Add<SphereCollider>().Radius = radius;
        return body;
    }

    public static EventLog Listen(SceneObject o) => o.Add<EventLog>();

    /// <summary>Steps until the body has slept or the time runs out.</summary>
    public static void Settle(TestWorld w, double seconds = 3) => w.Seconds(seconds);
}

/// <summary>Records every contact and trigger event its object hears, as "enter Other" lines.</summary>
sealed class EventLog : Component, IContactListener, ITriggerListener
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public readonly List<double> EnterTimes = new();

    public void OnContactEnter(Contact c) { Lines.Add("enter " + c.OtherObject.Name); Contacts.Add(c); EnterTimes.Add(Kestra.Time.GameTime.SinceStart); }
    public void OnContactStay(Contact c) => Lines.Add("stay " + c.OtherObject.Name);
    public void OnContactExit(Contact c) => Lines.Add("exit " + c.OtherObject.Name);
    public void OnTriggerEnter(Collider other) => Lines.Add("trigger-enter " + other.Owner.Name);
    public void OnTriggerStay(Collider other) => Lines.Add("trigger-stay " + other.Owner.Name);
    public void OnTriggerExit(Collider other) => Lines.Add("trigger-exit " + other.Owner.Name);

    /// <summary>The lines with runs of identical "stay" lines folded into one, so sequences read plainly.</summary>
    public List<string> Folded()
    {
        var result = new List<string>();
        foreach (var l in Lines)
            if (!(l.Contains("stay") && result.Count > 0 && result[^1] == l)) result.Add(l);
        return result;
    }

    public int Count(string line) => Lines.Count(l => l == line);
}
