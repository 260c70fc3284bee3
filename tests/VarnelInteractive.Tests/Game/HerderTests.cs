/*
 * Steers a lone herder through virtual input in a headless world and checks its running speed,
 * turning, jumping, death and attack flag. Tests start from Field, which builds the scene and lets
 * it settle, then set input, step frames and read the controller, its mover or its animator. Field
 * hands over the world undisposed, so each test takes it into a using variable.
 */
using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Input;
using Kestra.Physics;
using Kestra.Rendering;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class HerderTests
{
    /// <summary>Ground, a camera looking along +z and an active herder at the origin facing +z.</summary>
    static (TestWorld W, PlayerController Herder) Field()
    {
        var w = new TestWorld();
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        var box = ground.Add<BoxCollider>();
        // One unit thick and centred at y = -0.5, so the top face lies at y = 0, where the herder
        // stands.
        box.Size = new Vector3(100, 1, 100);
        box.Center = new Vector3(0, -0.5f, 0);
        new SceneObject("Camera").Add<CameraView>();
        var h = LevelFixture.MakeHerder(Vector3.Zero, active: true);
        // These frames bring the herder to rest on the ground; the jump test presses its button
        // straight after this.
        w.Frames(5);
        return (w, h.Get<PlayerController>()!);
    }

    /// <summary>
    /// Leaves out Y, so falling or jumping does not count as running speed.
    /// </summary>
    static float GroundSpeed(PlayerController p)
    {
        var v = p._characterController!.Velocity;
        return new Vector2(v.X, v.Z).Length();
    }

    /// <summary>
    /// The deflection is the length of (h, v): 0.3 and 0.4 give 0.5, hence 2.5 of the full 5, while
    /// 1 and 1 give 1.41, which is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5f)]    // full diagonal: normalised, so no faster than straight
    [InlineData(1f, 0f, 5f)]
    [InlineData(0f, 0.5f, 2.5f)]
    [InlineData(0.3f, 0.4f, 2.5f)]
    public void The_herder_runs_at_Speed_times_the_deflection_capped_at_one(float h, float v, float speed)
    {
        var (w, herder) = Field();
        using var _ = w;
        InputState.SetVirtualAxis("Horizontal", h);
        InputState.SetVirtualAxis("Vertical", v);
        w.Seconds(2);
        Assert.Equal(speed, GroundSpeed(herder), 2);
        Assert.Equal(MathF.Min(1f, new Vector2(h, v).Length()), herder.move.Length(), 3);
        Assert.True(herder._animator!.GetBool("run"));
    }

    [Fact]
    public void Pushed_straight_back_the_herder_turns_at_pi_times_RotationSpeed_degrees_a_second()
    {
        var (w, herder) = Field();
        using var _ = w;
        InputState.SetVirtualAxis("Vertical", -1f);
        float before = herder.Transform.EulerAngles.Y;
        w.Frame();
        float turned = herder.Transform.EulerAngles.Y - before;
        // The push lies half a turn, pi radians, from the facing, and one frame is 1/60 s: a
        // RotationSpeed of 100 would give 5.24 degrees. The sign is dropped because either way
        // round is equally short.
        Assert.Equal(MathF.PI * herder.RotationSpeed / 60f, MathF.Abs(turned), 2);
    }

    [Fact]
    public void Jump_on_the_ground_sets_the_vertical_speed_less_one_frame_of_gravity_and_leaves_the_run_bools_alone()
    {
        var (w, herder) = Field();
        using var _ = w;
        var anim = herder._animator!;
        // Both bools are raised by hand so that a jump frame writing false to either would show.
        anim.SetBool("run", true);
        anim.SetBool("is_in_air", true);
        InputState.SetVirtualButton("Jump", true);
        w.Frame();
        Assert.Equal(herder.JumpSpeed - herder.Gravity / 60f, herder._moveDirection.Y, 3);
        Assert.True(anim.GetBool("run"));
        Assert.True(anim.GetBool("is_in_air"));
        InputState.SetVirtualButton("Jump", false);
        w.Seconds(0.1);
        Assert.True(herder.Transform.Position.Y > 0.3f, "it left the ground");
    }

    [Fact]
    public void While_airborne_the_facing_turns_but_the_horizontal_speed_stays()
    {
        var (w, herder) = Field();
        using var _ = w;
        InputState.SetVirtualButton("Jump", true);
        w.Frame();
        InputState.SetVirtualButton("Jump", false);
        var before = herder._moveDirection;
        InputState.SetVirtualAxis("Horizontal", 1f);
        w.Frames(5);
        // Still airborne after the five frames, otherwise the comparisons below would describe
        // running on the ground.
        Assert.False(herder._characterController!.IsGrounded);
        Assert.Equal(before.X, herder._moveDirection.X);
        Assert.Equal(before.Z, herder._moveDirection.Z);
        Assert.NotEqual(0f, herder.Transform.EulerAngles.Y);
    }

    [Fact]
    public void A_dead_herder_stops_for_good_and_keeps_its_last_movement()
    {
        var (w, herder) = Field();
        using var _ = w;
        InputState.SetVirtualAxis("Vertical", 1f);
        w.Seconds(0.5);
        var move = herder.move;
        herder.PlayerDie();
        Assert.True(herder.IsDead);
        w.Frames(2);
        Assert.Equal("Death", herder._animator!.CurrentState);
        // Taken after the death state is reached; the forward axis stays pushed for the next
        // second, so standing still is due to death and not to missing input.
        var at = herder.Transform.Position;
        w.Seconds(1);
        Assert.Equal(at, herder.Transform.Position);
        Assert.Equal(move, herder.move);
    }

    [Fact]
    public void Attack_1_is_found_by_its_full_path_hash()
    {
        var (w, herder) = Field();
        using var _ = w;
        Assert.False(herder.IsAttacking);
        // Played directly because the herder's graph has no transition into this state.
        herder._animator!.Play("Attack_1");
        Assert.True(herder.IsAttacking);
    }
}
