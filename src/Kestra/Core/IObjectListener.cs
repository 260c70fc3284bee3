namespace Kestra.Core;

/// <summary>
/// A component that hears events a system raises for its object (the physics world's contacts and
/// triggers). Its object keeps such components in a short list of their own, so that the system reaches
/// them without walking every component.
/// </summary>
public interface IObjectListener
{
}
