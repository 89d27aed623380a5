/*
 * Runs the HumansTest scene for a simulated minute and checks that its crowd keeps chasing the
 * driver. After each step CrowdStuckMeter looks at the humans, and every half second the distance
 * each has covered is added up. The assertions at the end combine the meter's figures with those
 * distances and the final positions.
 */
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Xunit.Abstractions;

namespace Wormfeed.EndToEnd.Tests;

public class CrowdTests
{
    private readonly ITestOutputHelper _out;
    public CrowdTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Three_hundred_humans_chase_a_moving_target_around_walls_for_a_minute_without_sticking()
    {
        string data = TestHost.NewFolder("wf-crowd");
        try
        {
            using var host = new Host(1, data);
            Boot.Configure(host, new AppOptions { Scene = "HumansTest" });
            host.Scenes.LoadNow("HumansTest");
            var driver = GameObject.FindFirst<HumansTestDriver>()!;
            var active = host.Content.Asset<GameObjectList>("humans/ActiveNpcs");
            var dead = 0;
            host.Content.Asset<NPCEvent>("humans/channels/NPCDead").Register(() => dead++);
            var meter = new CrowdStuckMeter(active, wallMask: 1);

            host.StepSeconds(0.5f);
            Assert.Equal(300, active.Count);
            var last = new Dictionary<GameObject, Vector3>();
            var travelled = new Dictionary<GameObject, float>();
            // Gives every human an entry up front; the sums below index by human and would throw
            // for one that joined later.
            foreach (var go in active) { last[go] = go.Transform.Position; travelled[go] = 0f; }

            for (int frame = 1; frame <= 60 * 60; frame++)
            {
                host.Step();
                meter.Tick(1f / 60f, driver.Transform.Position);
                // Sampling every 30 frames adds up straight lines between positions half a second
                // apart, so quick jitter on the spot counts for little as travel.
                if (frame % 30 != 0) continue;
                foreach (var go in active)
                {
                    travelled[go] += Vector3.Distance(last[go], go.Transform.Position);
                    last[go] = go.Transform.Position;
                }
            }

            int far = 0, near = 0;
            foreach (var go in active)
            {
                // 100 m in the minute means an average of about 1.7 m/s.
                if (travelled[go] > 100f) far++;
                if (Vector3.Distance(driver.Transform.Position, go.Transform.Position) < 15f) near++;
            }
            _out.WriteLine($"longest stuck on a wall {meter.MaxStuckSeconds:F1} s; humans stuck over 2 s {meter.CountStuckLongerThan(2f)}; " +
                $"stalled looks {meter.StalledLooks} of {meter.RunningLooks} running; ran over 100 m {far}; within 15 m of the target {near}; removed {dead}");
            Assert.Equal(0, dead);
            Assert.Equal(300, active.Count);
            // 18000 looks, or 60 per human on average. Without it, a crowd that never ran could
            // pass the stuck check.
            Assert.True(meter.RunningLooks > 300 * 60, "the crowd was not running");
            Assert.True(meter.MaxStuckSeconds <= 2f, $"a human stayed stuck on a wall for {meter.MaxStuckSeconds} s");
            Assert.True(far >= 290, $"only {far} humans ran after the target");
            Assert.True(near >= 200, $"only {near} humans kept up with the target");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its data folder is
            // deleted here.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
