using Kestra.Core;

namespace Kestra.Physics;

/// <summary>
/// Implemented by components that want to hear about solid contacts of their object's colliders
/// (or of the colliders of the body on their object). Raised after each physics step.
/// </summary>
public interface IContactListener : IObjectListener
{
    /// <summary>The first step in which the two colliders touch.</summary>
    void OnContactEnter(Contact contact) { }

    /// <summary>Every later step while they keep touching.</summary>
    void OnContactStay(Contact contact) { }

    /// <summary>The first step in which they no longer touch, or one of them was disabled or destroyed.</summary>
    void OnContactExit(Contact contact) { }
}
