namespace Kestra.Core;

/// <summary>
/// A component of a pooled object that keeps state of its own between uses. <see cref="ObjectPool"/>
/// calls <see cref="ResetForReuse"/> on every such component of the object and its children when the
/// object is taken again, before it is placed and activated, so that it starts as a new one would.
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}
