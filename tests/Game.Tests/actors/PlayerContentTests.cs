using Tessel.Input;
using Tessel.Rendering;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Tests.actors;

/// <summary>The authored player, camera rig and test ground, loaded from content.</summary>
public class PlayerContentTests
{
    [Fact]
    public void In_the_test_scene_the_keys_run_the_authored_player_at_six_metres_per_second_and_the_camera_follows_allocating_nothing()
    {
        using var host = TestHost.WithScene("PlayerTest");
        host.StepFrames(5);
        var player = host.Scenes.FindFirst<PlayerController>()!;
        var camera = Camera.Main!;
        var rest = camera.Transform.Position - player.Transform.Position;
        var start = player.Transform.Position;

        host.KeyDown(Key.W);
        host.StepSeconds(0.5f);
        // Running and following allocate nothing per frame. The least of three windows is taken:
        // the physics backend grows its pair store once when a new contact happens to form, while
        // an allocation of ours would show in every window.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            least = Math.Min(least, Allocated.By(() => host.StepFrames(10)));
        }
        Assert.Equal(0, least);
        Assert.Equal(6f, player.Transform.Position.Z - start.Z, 0.25f);
        host.StepSeconds(3.5f);
        // The ground ends 20 units ahead: he stops on it, and the camera has caught up.
        Assert.InRange(player.Transform.Position.Z, 19f, 19.6f);
        Assert.Equal(rest.Z, (camera.Transform.Position - player.Transform.Position).Z, 0.05f);
        Assert.Same(host.Content.Asset<Vector3Variable>("economy/player/Position"), player._playerPosition);
        Assert.Equal(player.Transform.Position, player._playerPosition!.Value);
    }
}
