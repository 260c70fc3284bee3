namespace Kestra.Animation;

/// <summary>A local transform value a clip curve can drive. Rotations are euler degrees.</summary>
public enum TransformChannel
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    ScaleUniform,
}
