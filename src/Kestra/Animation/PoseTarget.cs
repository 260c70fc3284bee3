/*
 * Buffers curve values for one transform, with each frame running Begin, then any number of Set
 * calls, then End. Begin reloads the rest pose captured by the constructor, Set overwrites single
 * channels and marks their part as driven, and End writes the marked parts. The flags End carries
 * over let the next End notice a part that has gone undriven.
 */
using System.Numerics;
using Kestra.Core;

namespace Kestra.Animation;

/// <summary>
/// One transform a controller's clips drive. Channels are gathered over a frame and written once, on
/// top of the pose the transform had when first bound; a part no clip drives any more goes back to it.
/// </summary>
internal sealed class PoseTarget
{
    readonly Vector3 _restPosition, _restEuler, _restScale;
    /// <summary>
    /// Kept beside the euler angles so that going back to rest writes the captured quaternion,
    /// without a euler conversion.
    /// </summary>
    readonly Quaternion _restRotation;
    Vector3 _position, _euler, _scale;
    bool _drivePosition, _driveRotation, _driveScale;
    /// <summary>
    /// Parts the previous End wrote; one driven neither then nor now is not written, so other code
    /// can move it.
    /// </summary>
    bool _drovePosition, _droveRotation, _droveScale;

    public PoseTarget(Transform transform)
    {
        Transform = transform;
        _restPosition = transform.LocalPosition;
        _restRotation = transform.LocalRotation;
        _restEuler = transform.LocalEulerAngles;
        _restScale = transform.LocalScale;
    }

    public Transform Transform { get; }

    public void Begin()
    {
        _position = _restPosition;
        _euler = _restEuler;
        _scale = _restScale;
        _drivePosition = _driveRotation = _driveScale = false;
    }

    /// <summary>
    /// Unset axes keep their rest value: from rest position (1, 2, 3), PositionY = 5 alone gives
    /// (1, 5, 3).
    /// </summary>
    public void Set(TransformChannel channel, float v)
    {
        switch (channel)
        {
            case TransformChannel.PositionX: _position.X = v; _drivePosition = true; break;
            case TransformChannel.PositionY: _position.Y = v; _drivePosition = true; break;
            case TransformChannel.PositionZ: _position.Z = v; _drivePosition = true; break;
            case TransformChannel.RotationX: _euler.X = v; _driveRotation = true; break;
            case TransformChannel.RotationY: _euler.Y = v; _driveRotation = true; break;
            case TransformChannel.RotationZ: _euler.Z = v; _driveRotation = true; break;
            case TransformChannel.ScaleX: _scale.X = v; _driveScale = true; break;
            case TransformChannel.ScaleY: _scale.Y = v; _driveScale = true; break;
            case TransformChannel.ScaleZ: _scale.Z = v; _driveScale = true; break;
            // Replaces all three axes, so call order matters: an earlier ScaleX is lost, a later
            // one still applies.
            case TransformChannel.ScaleUniform: _scale = new Vector3(v); _driveScale = true; break;
        }
    }

    public void End()
    {
        if (_drivePosition) Transform.LocalPosition = _position;
        else if (_drovePosition) Transform.LocalPosition = _restPosition;
        if (_driveRotation) Transform.LocalRotation = Rotations.FromEuler(_euler);
        else if (_droveRotation) Transform.LocalRotation = _restRotation;
        if (_driveScale) Transform.LocalScale = _scale;
        else if (_droveScale) Transform.LocalScale = _restScale;
        _drovePosition = _drivePosition;
        _droveRotation = _driveRotation;
        _droveScale = _driveScale;
    }

    /// <summary>
    /// With no Set in between, End puts back just the parts driven last time; repeating the call
    /// writes nothing.
    /// </summary>
    public void Restore()
    {
        Begin();
        End();
    }
}
