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

    /// <summary>
    /// Islands are handed from body to body as they merge and split: at its first touch of a lone
    /// human the pusher (made first, as a level's player is) moves into the human's island, one
    /// that may never have held more than a body or two. Clumps of humans (half of them spares
    /// switched off and on again) are bulldozed ahead of the pusher, let go, and, one by one
    /// switched off and put back, taken up again the other way.
    /// </summary>
    [Fact]
    public void Clumps_taken_up_let_go_and_taken_up_again_allocate_nothing_once_the_world_has_made_room()
    {
        using var host = NewHost();
        Tessel.Physics.Physics.IgnoreLayerCollision(Crowd, Crowd);
        Ground(width: 60f);
        // The pusher first, as a level's player is made before its crowd's pools.
        var pusher = Box("pusher", new Vector3(-22, 1, 0), new Vector3(1, 1, 3), Kind.Dynamic).GetComponent<Rigidbody>()!;
        pusher.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        var humans = new List<GameObject>();
        for (int clump = 0; clump < 6; clump++)
            for (int k = 0; k < 5; k++)
            {
                var h = Capsule($"h{clump}.{k}", new Vector3(-18 + clump * 6 + k * 0.15f, 0.8f, -0.6f + k * 0.3f), radius: 0.3f, height: 1.6f);
                h.Layer = Crowd;
                h.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
                if (k % 2 == 1) h.SetActive(false);
                humans.Add(h);
            }
        host.WarmUp();
        foreach (var h in humans) h.SetActive(true);
        host.FixedStep(60);

        var physics = host.GetSystem<PhysicsSystem>();
        int most = 0;
        void Sweep(float vx, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                pusher.Velocity = new Vector3(vx, 0, 0);
                host.FixedStep();
                var islands = physics.World.Islands;
                for (int n = 0; n < islands.Count; n++) most = Math.Max(most, islands[n].Bodies.Count);
            }
        }
        long bytes = Allocated.By(() =>
        {
            Sweep(8f, 150);    // takes every clump up
            Sweep(-8f, 60);    // lets them go
            // One by one, each human goes out of play and comes back in a clump ahead of the pusher
            // (a meal and a human put back), while the pusher takes the clumps up the other way.
            for (int i = 0; i < humans.Count; i++)
            {
                humans[i].SetActive(false);
                Sweep(-8f, 2);
                humans[i].Transform.Position = new Vector3(-16 + (i / 5) * 5 + (i % 5) * 0.15f, 0.8f, -0.6f + (i % 5) * 0.3f);
                humans[i].SetActive(true);
            }
            Sweep(-8f, 150);
        });
        Assert.Equal(0, bytes);
        Assert.True(most >= 6, $"the largest island held {most} bodies");
        Assert.True(PhysicsSystem.RoomInBackend(physics.World), "the backend's islands and queues are out of reach: their room is not made");
        Assert.True(PhysicsSystem.ContendTableLocks(physics.World), "the backend's table locks are out of reach: their wait events are made in play");
    }
}

