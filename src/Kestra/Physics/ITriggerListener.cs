using Kestra.Core;

namespace Kestra.Physics;

/// <summary>
/// Implemented by components that want to hear when a trigger collider and another collider overlap.
/// Both sides hear it: the trigger's object learns the other collider, the other object learns the trigger.
/// </summary>
public interface ITriggerListener : IObjectListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
