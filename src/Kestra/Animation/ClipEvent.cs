namespace Kestra.Animation;

/// <summary>At <paramref name="Time"/> seconds into the clip, the operation of that name is called on the components of the animated object.</summary>
public readonly record struct ClipEvent(float Time, string Operation);
