namespace Tessel.Tests.core;

/// <summary>The cap on fixed steps per frame: a long frame cannot ask for more physics than the cap, and game time stays with the steps.</summary>
public class StepCapTests
{
    private sealed class Counter : Component
    {
        public int Steps;
        public float Scaled;
        protected override void OnFixedUpdate() => Steps++;
        protected override void OnUpdate() => Scaled += Time.DeltaTime;
    }

    [Theory]
    // cap, frame seconds, time scale, frames -> fixed steps
    [InlineData(0, 0.25f, 1f, 4, 50)]    // no cap: every step of a quarter second runs
    [InlineData(3, 0.25f, 1f, 4, 12)]    // capped: three a frame, the rest of the time dropped
    [InlineData(3, 1f / 60f, 1f, 60, 50)] // frames at 60 fps never reach the cap
    [InlineData(3, 0.1f, 0.5f, 10, 25)]  // half speed: 0.05 s of game time a frame fits under the cap
    [InlineData(2, 0.1f, 2f, 5, 10)]
    public void Steps_per_frame_stay_under_the_cap_and_game_time_follows_the_steps(int cap, float frame, float scale, int frames, int expected)
    {
        using var host = TestHost.Create();
        host.Clock.MaxFixedStepsPerFrame = cap;
        host.Clock.TimeScale = scale;
        var c = new GameObject("c").AddComponent<Counter>();
        host.Step(0f);   // the scale and the first-frame hooks take effect
        int worst = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = c.Steps;
            host.Step(frame);
            worst = Math.Max(worst, c.Steps - before);
        }
        Assert.Equal(expected, c.Steps);
        if (cap > 0) Assert.True(worst <= cap, $"{worst} steps in one frame");
        // Frame hooks saw exactly the game time that the steps covered (less what waits in the accumulator).
        Assert.InRange(c.Scaled - c.Steps * host.Clock.FixedStep, -1e-4f, host.Clock.FixedStep);
        Assert.InRange(host.Clock.ScaledTime, c.Scaled - 1e-4, c.Scaled + 1e-4);
    }

    [Fact]
    public void Dropped_time_is_reported_and_unscaled_time_keeps_wall_time()
    {
        using var host = TestHost.Create(rethrow: false);
        host.Clock.MaxFixedStepsPerFrame = 3;
        host.Step(0.25f);
        Assert.Equal(0.25, host.Clock.UnscaledTime, 4);
        Assert.Equal(0.06, host.Clock.ScaledTime, 4);
        Assert.Equal(0.19, host.Clock.DroppedTime, 4);
        Assert.Equal(3, host.Clock.FixedStepCount);
    }
}
