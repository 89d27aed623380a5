using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

/// <summary>
/// The backend's own containers (a body's contacts and touching list, islands, the contact table)
/// grow to new highs in play unless the world made room for them when the bodies joined.
/// </summary>
public class BackendRoomTests
{
    private const int Crowd = 9;

    /// <summary>
    /// A row of humans that never touch each other, half of them pooled spares switched off at once
    /// (as a level's pools make them) and on again later, a wall behind them, and a pusher that runs
    /// along the row: each human is touched by a moving body for the first time, and one after the
    /// other they are pressed on the wall.
    /// </summary>
    private static (List<GameObject> humans, Rigidbody pusher) Scene()
    {
        Tessel.Physics.Physics.IgnoreLayerCollision(Crowd, Crowd);
        Ground();
        Box("wall", new Vector3(0, 1, 4f), new Vector3(30, 2, 0.5f));
        var humans = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var h = Capsule($"h{i}", new Vector3(-12 + i * 0.8f, 0.8f, 3.3f), radius: 0.3f, height: 1.6f);
            h.Layer = Crowd;
            h.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
            if (i % 2 == 1) h.SetActive(false);
            humans.Add(h);
        }
        var pusher = Box("pusher", new Vector3(-15, 1, 2.7f), new Vector3(1, 1, 1), Kind.Dynamic).GetComponent<Rigidbody>()!;
        pusher.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        return (humans, pusher);
    }

    [Fact]
    public void First_touches_and_a_crowd_pressed_on_a_wall_allocate_nothing_once_the_world_has_made_room()
    {
        using var host = NewHost();
        var (humans, pusher) = Scene();
        host.WarmUp();
        foreach (var h in humans) h.SetActive(true);
        host.FixedStep(100);   // the spares land, and resting humans fall asleep (the backend's first sleep makes its own stores)
        var start = humans.ToDictionary(h => h, h => h.Transform.Position);

        // One try, not the least of three: a first use is what this looks for.
        long bytes = Allocated.By(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                pusher.Velocity = new Vector3(6f, 0, 0);
                host.FixedStep();
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(pusher.Transform.Position.X > 12f, $"the pusher got to x = {pusher.Transform.Position.X}");
        // Every human was touched (moved off its place), most of them pressed on the wall at once.
        Assert.All(humans, h => Assert.True(Vector3.Distance(h.Transform.Position, start[h]) > 0.05f, $"{h.Name} was not touched"));
        int pressed = humans.Count(h => h.Transform.Position.Z > 3.4f);
        Assert.True(pressed >= 15, $"{pressed} of 30 humans were pressed on the wall");
    }
}
