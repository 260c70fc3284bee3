namespace Kestra.Animation;

/// <summary>One point of a <see cref="ValueCurve"/>: a value at a time in the clip, in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);
