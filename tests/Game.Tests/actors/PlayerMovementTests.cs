/*
 * Checks how the player runs, turns and stops in answer to a drag, keys or a gamepad stick, and
 * what overrides them: a locked joystick, the edge of the ground, an open panel, the end of the
 * game or a win. Input goes in through the fixture and its host, and shows up in two shared
 * variables, JoySpeed for the strength and JoyVector for the direction, as well as in the player's
 * position and velocity. Frames must run between an input and its check, since the effect comes
 * with the next steps of 0.02 s.
 */
using Vellix.LevelManagement;
using Tessel.Input;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Tests.actors;

public class PlayerMovementTests
{
    private const float RunSpeed = 6f;   // metres per second at a full drag

    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]      // drag right: world +x
    [InlineData(0f, 100f, 0f, 1f)]      // drag up the screen: world +z
    [InlineData(-70f, -70f, -0.7071f, -0.7071f)]
    public void A_drag_runs_the_player_at_six_metres_per_second_facing_the_drag(float dx, float dy, float ex, float ez)
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Frames(2);
        f.Drag(new Vector2(dx, dy));
        var start = f.Position;
        f.Seconds(1f);
        var moved = f.Position - start;
        // A diagonal drag is no faster: 6 × 0.7071 gives about 4.24 m on each axis. The tolerance
        // of 0.15 is a little more than one step of 0.12 m.
        Assert.Equal(RunSpeed * ex, moved.X, 0.15f);
        Assert.Equal(RunSpeed * ez, moved.Z, 0.15f);
        Assert.Equal(0f, moved.Y, 0.05f);
        var forward = f.Player.Transform.Forward;
        Assert.Equal(ex, forward.X, 0.01f);
        Assert.Equal(ez, forward.Z, 0.01f);
        // While he runs, the shared position equals his own exactly and does not lag a frame
        // behind.
        Assert.Equal(f.Position, f.PlayerPosition.Value);

        f.Host.PointerUp();
        f.Frames(2);
        // Taken after two frames for the release to take effect; from there on not even a small
        // slide is allowed.
        var stopped = f.Position;
        f.Frames(10);
        Assert.Equal(stopped, f.Position);
        Assert.Equal(forward.X, f.Player.Transform.Forward.X, 0.01f);   // the facing stays after release
    }

    [Fact]
    public void Facing_is_the_drag_direction_turned_by_one_steps_share_of_the_rotation_speed()
    {
        using var f = new PlayerFixture();
        f.Spawn(rotationSpeed: 500f);   // 10 degrees per step
        f.Drag(new Vector2(0f, 100f));
        f.Frames(5);
        var e = f.Player.Transform.EulerAngles;
        // The drag points along +z, a heading of 0 degrees. After five frames the heading is 10
        // and not 50, so the step's share is added to the drag direction and does not build up.
        Assert.Equal(10f, VMath.Wrap360(e.Y), 0.5f);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f, 1f)]
    [InlineData(new[] { Key.Up }, 0f, 1f, 1f)]
    [InlineData(new[] { Key.D, Key.S }, 0.7071f, -0.7071f, 1f)]
    [InlineData(new[] { Key.Right, Key.Down }, 0.7071f, -0.7071f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f)]   // opposite keys cancel
    public void Keys_write_what_a_full_drag_would_and_run_the_player(Key[] keys, float ex, float ez, float share)
    {
        using var f = new PlayerFixture();
        f.Spawn();
        // The counters are registered before any key goes down, so a start signal cannot be
        // missed.
        int started = 0, finished = 0;
        f.TouchStarted.Register(() => started++);
        f.TouchFinished.Register(() => finished++);
        f.Frames(2);
        // The keys go down with no frame between them. A and D therefore cancel before either is
        // seen alone, which is why that case expects no start and no finish.
        foreach (var k in keys) f.Host.KeyDown(k);
        f.Frames(2);
        // Full strength is 0.5 in this variable, not 1.
        Assert.Equal(0.5f * share, f.JoySpeed.Value, 1e-4f);
        Assert.Equal(ex, f.JoyVector.Value.X, 1e-3f);
        Assert.Equal(ez, f.JoyVector.Value.Y, 1e-3f);
        var start = f.Position;
        f.Seconds(1f);
        Assert.Equal(RunSpeed * ex, f.Position.X - start.X, 0.15f);
        Assert.Equal(RunSpeed * ez, f.Position.Z - start.Z, 0.15f);

        foreach (var k in keys) f.Host.KeyUp(k);
        f.Frames(2);
        Assert.Equal(0f, f.JoySpeed.Value);
        Assert.Equal(Vector2.Zero, f.JoyVector.Value);
        // Two keys held together count as one touch, so D with S still gives one start and one
        // finish.
        Assert.Equal(share > 0 ? 1 : 0, started);
        Assert.Equal(share > 0 ? 1 : 0, finished);
    }

    [Fact]
    public void A_half_pushed_gamepad_stick_runs_at_half_speed_a_finger_overrides_the_keys_and_a_lock_ignores_them()
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Host.Input.SetLeftStick(new Vector2(0f, -0.5f));
        f.Frames(2);
        Assert.Equal(0.25f, f.JoySpeed.Value, 1e-4f);
        // The direction keeps length 1 whatever the push; the half push shows only in the
        // strength, 0.5 × 0.5 = 0.25.
        Assert.Equal(new Vector2(0f, -1f), f.JoyVector.Value);
        f.Host.Input.SetLeftStick(Vector2.Zero);

        f.Host.KeyDown(Key.W);
        f.Drag(new Vector2(100f, 0f));
        f.Frames(1);
        // W is still held, so a blend would give a diagonal. The drag alone decides.
        Assert.Equal(new Vector2(1f, 0f), f.JoyVector.Value);

        f.Host.PointerUp();
        f.Stick.MovementLock();
        f.Frames(2);
        Assert.Equal(Vector2.Zero, f.JoyVector.Value);   // a locked joystick ignores the keys too
        f.Stick.MovementRelease();
        f.Frames(1);
        // W was never let go, so its direction returns on release of the lock without a new key
        // press.
        Assert.Equal(new Vector2(0f, 1f), f.JoyVector.Value);
    }

    [Fact]
    public void The_player_stops_at_the_edge_of_the_ground_runs_on_the_spot_and_can_turn_back()
    {
        using var f = new PlayerFixture();
        // Three metres at 6 m/s take half a second, so the two seconds below leave ample time to
        // reach the edge and stay there.
        f.Spawn(new Vector3(PlayerFixture.GroundHalf - 3f, 0f, 0f));
        f.Host.KeyDown(Key.D);
        f.Seconds(2f);
        // With steps of 0.12 m he may stop up to 0.7 + 0.12 = 0.82 short of the edge, which the
        // lower bound of 0.85 allows.
        float x = f.Position.X;
        // The probes reach 0.7 ahead; the body (radius 0.4) stays wholly on the ground.
        Assert.InRange(x, PlayerFixture.GroundHalf - 0.85f, PlayerFixture.GroundHalf - 0.4f);
        f.Seconds(0.5f);
        Assert.Equal(x, f.Position.X, 1e-3f);
        Assert.Equal(0f, f.Player._rigidbody!.Velocity.Length(), 1e-3f);
        // Moving follows the held key and not the velocity, which is zero here.
        Assert.True(f.Player.IsMoving);

        f.Host.KeyUp(Key.D);
        f.Host.KeyDown(Key.A);
        f.Seconds(0.5f);
        Assert.True(f.Position.X < x - 2f);
    }

    [Theory]
    [InlineData(true, VX_GameState.Playing)]
    [InlineData(false, VX_GameState.GameOver)]
    public void A_panel_or_the_game_over_stops_the_player_within_the_frame_and_stops_publishing_his_position(bool panel, VX_GameState state)
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Drag(new Vector2(100f, 0f));
        f.Frames(10);
        Assert.True(f.Player._rigidbody!.Velocity.X > 5f);

        if (panel) f.UIOpen.Value = true;
        f.GameState.Value = state;
        var at = f.Position;
        f.Frames(1);
        // Not even one step of 0.12 m may follow the change.
        Assert.Equal(at.X, f.Position.X, 1e-3f);
        Assert.Equal(Vector3.Zero, f.Player._rigidbody.Velocity);
        Assert.False(f.Player.IsMoving);

        // Moves him by hand to a place he did not run to; if his position were still published,
        // the shared value would turn into this one.
        f.Player.Transform.Position = new Vector3(3f, 0f, 3f);
        f.Frames(5);
        Assert.NotEqual(new Vector3(3f, 0f, 3f), f.PlayerPosition.Value);

        f.UIOpen.Value = false;
        f.GameState.Value = VX_GameState.Playing;
        f.Frames(10);
        Assert.True(f.Player._rigidbody.Velocity.X > 5f);   // the finger is still down
    }

    [Fact]
    public void A_level_win_turns_input_off_for_good_plays_the_win_and_restores_the_starting_speed()
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Frames(1);
        // Differs from the starting speed, so that the reset by the win can be seen.
        f.MovementSpeed.Value = 900f;
        f.LevelWin.Raise();
        // The drag comes after the win, so it is new input that must be ignored, not a run that
        // must be stopped.
        f.Drag(new Vector2(100f, 0f));
        var at = f.Position;
        f.Seconds(0.5f);
        Assert.Equal(at, f.Position);
        Assert.False(f.Player.InputEnabled);
        Assert.True(f.Player.IsWinning);
        Assert.False(f.Player.IsMoving);
        Assert.Equal(PlayerFixture.Speed, f.MovementSpeed.Value);

        f.LevelLoaded.Raise();
        Assert.False(f.Player.IsWinning);
        Assert.Contains(f.Host.Log.Entries, e => e.Message == "PlayerController - OnLevelLoaded");
    }

    [Fact]
    public void The_player_announces_itself_to_the_follow_camera_once_and_hides_the_speed_trail()
    {
        using var f = new PlayerFixture();
        var seen = new List<GameObject>();
        // Registered before the spawn, because the announcement belongs to the player's start and
        // a later listener could miss it.
        f.SetFollowCamera.Register(go => seen.Add(go));
        f.Spawn();
        // Switched on by hand before the first frame, so that finding it off proves the player hid
        // it.
        f.Trail!.SetActive(true);
        f.Frames(5);
        Assert.Equal(new[] { f.Player.GameObject }, seen);
        Assert.False(f.Trail.ActiveSelf);
    }
}
