using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using Kestra.Rendering;
using Kestra.Scenes;
using Kestra.Time;
using Packages.Steering;
using Packages.TouchInput;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// The herder. The joystick moves it relative to the camera: it turns towards where it is pushed
/// (faster the further that is from its facing) and runs forward at <see cref="Speed"/> times the
/// deflection; "Jump" on the ground gives it <see cref="JumpSpeed"/> upwards. A hazard kills it through
/// <see cref="PlayerDie"/>, which loses the level; a revive (<see cref="Revive"/>) stands it up again with a
/// moment of protection, during which it blinks and nothing can kill it.
/// </summary>
public sealed class PlayerController : Component
{
    public AnimationController? _animator;
    public CharacterMover? _characterController;
    public float Gravity = 20f;
    public Vector3 _moveDirection;
    public int startHealth;
    public int startFood;
    public float Speed = 5f;
    public Steerer? steeringBasics;
    public float RotationSpeed = 240f;
    /// <summary>The last joystick movement in the herder's own frame, length 0..1; the flock reads it.</summary>
    public Vector3 move;
    public SceneObject? Hand;
    public SceneObject? RestartBtn;
    public bool IsDead;
    public float JumpSpeed = 7f;
    public int Attack_1_Hash = AnimationController.HashOf("Base Layer.Attack_1");
    public int Health = 100;
    public int Food = 100;
    public float HungerRate = 0.5f;
    public bool mIsControlEnabled = true;

    /// <summary>How often a protected herder blinks (seconds of game time per on/off half).</summary>
    public const float BlinkHalfPeriod = 0.1f;

    float _protectionLeft;
    MeshView? _body;

    /// <summary>True while a revived herder cannot be killed.</summary>
    public bool IsProtected => _protectionLeft > 0f;

    protected override void OnBegin()
    {
        steeringBasics = Get<Steerer>();
        _animator = Get<AnimationController>();
        _characterController = Get<CharacterMover>();
    }

    /// <summary>True while the base layer plays "Attack_1" (nothing in this game attacks).</summary>
    public bool IsAttacking => _animator != null && _animator.CurrentStateHash == Attack_1_Hash;

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        if (_protectionLeft > 0f) Blink(dt);
        if (IsDead || !mIsControlEnabled) return;
        float h = TouchControls.GetAxis(TouchControls.HorizontalAxis);
        float v = TouchControls.GetAxis(TouchControls.VerticalAxis);

        // Movement relative to the camera, flattened onto the ground.
        var camera = CameraView.Main?.Transform;
        var forward = camera != null ? camera.Forward : Vector3.UnitZ;
        var right = camera != null ? camera.Right : Vector3.UnitX;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var movement = v * forward + h * right;
        if (movement.Length() > 1f) movement = Vector3.Normalize(movement);
        move = Transform.InverseTransformDirection(movement);

        // atan2 gives radians and the product is applied as degrees: RotationSpeed is a gain, not a rate.
        float turn = MathF.Atan2(move.X, move.Z) * RotationSpeed * dt;
        if (turn != 0) Transform.Rotate(Vector3.UnitY, turn, Kestra.Core.Space.World);

        var mover = _characterController;
        if (mover != null && mover.IsGrounded)
        {
            _moveDirection = Transform.Forward * move.Length() * Speed;
            if (TouchControls.GetButton(TouchControls.JumpButtonName))
            {
                _moveDirection.Y = JumpSpeed;
            }
            else
            {
                _animator?.SetBool("is_in_air", false);
                _animator?.SetBool("run", move.Length() > 0f);
            }
        }
        _moveDirection.Y -= Gravity * dt;
        mover?.Move(_moveDirection * dt);
    }

    /// <summary>The herder was hit: it stops for good, plays "death" and the level is lost.</summary>
    public void PlayerDie()
    {
        if (IsProtected) return;
        if (!IsDead) Log.Info("Herder " + Owner.Name + " was killed");
        IsDead = true;
        CancelCalls();
        _animator?.SetTrigger("death");
        GameManager.Instance.GameLoose();
    }

    /// <summary>Alive again at the given place, facing as given, protected for that many seconds of game time.</summary>
    public void Revive(Vector3 position, Quaternion rotation, float protectionSeconds)
    {
        IsDead = false;
        _moveDirection = Vector3.Zero;
        move = Vector3.Zero;
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (_animator != null)
        {
            _animator.ResetTrigger("death");
            _animator.Play("Idle");
        }
        _protectionLeft = protectionSeconds;
        _body ??= GetInChildren<MeshView>(true);
        if (_protectionLeft <= 0f && _body != null) _body.Enabled = true;
    }

    void Blink(float dt)
    {
        _protectionLeft -= dt;
        _body ??= GetInChildren<MeshView>(true);
        if (_body == null) return;
        if (_protectionLeft <= 0f)
        {
            _protectionLeft = 0f;
            _body.Enabled = true;
            return;
        }
        // Shown on even halves, hidden on odd ones, counted from the end of the protection.
        _body.Enabled = ((int)(_protectionLeft / BlinkHalfPeriod) & 1) == 0;
    }

    public void EnableControl() => mIsControlEnabled = true;

    public void DisableControl() => mIsControlEnabled = false;

    public void ReStart()
    {
        RestartBtn?.SetActive(false);
        SceneDirector.ReloadActive();
    }
}
