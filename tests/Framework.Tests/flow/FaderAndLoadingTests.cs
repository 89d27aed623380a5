/*
 * Checks the two pieces that cover a wait: VX_ScreenFader, driven by the level manager's fade
 * requests, and VX_LoadingManager, which leaves a loading scene when its flags are true. The fader
 * test uses FlowFixture, so fader and loader meet only on the shared fade channels. The loading
 * tests register small scenes in code and tell which one is active by looking for its marker
 * object.
 */
using Vellix.LevelManagement;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.flow;

public class FaderAndLoadingTests
{
    [Fact]
    public void Fader_starts_black_and_follows_the_loader_in_step_with_its_waits()
    {
        // Building is put off so that the fader is already listening when the managers start and
        // send their first requests; Build is called once the fader is active.
        using var f = new FlowFixture(build: false);
        var go = new GameObject("Fader");
        go.SetActive(false);
        go.AddComponent<Canvas>().sortOrder = 100;
        var image = go.AddComponent<Image>();
        image.color = Color.Black;
        var fader = go.AddComponent<VX_ScreenFader>();
        fader.requestFadeOutEvent = f.FadeOut;
        fader.requestFadeInEvent = f.FadeIn;
        go.SetActive(true);
        f.Build();
        Assert.Equal((1f, 1f, true), (fader.Alpha, image.color.A, image.Enabled));

        f.Host.StepFrames(2);   // the first frame loads, the next asks for the fade-in
        f.Host.StepFrames(15);
        // Fifteen frames are half of the 0.5 s fade, so the alpha should be near 0.5.
        Assert.InRange(fader.Alpha, 0.45f, 0.55f);
        Assert.Equal(fader.Alpha, image.color.A);
        f.FinishLoad();
        Assert.Equal((0f, false), (fader.Alpha, fader.IsFading));
        Assert.False(image.Enabled);   // a clear panel neither draws nor catches the pointer

        f.Next.Raise();
        var samples = new List<float>();
        // Takes one sample per frame until the level changes, so the last sample belongs to the
        // frame of the swap. The loop then shows that the alpha never dips on its way to black.
        while (f.Levels.currentLevel!.Name == "A0") { f.Host.Step(); samples.Add(fader.Alpha); }
        Assert.Equal(1f, samples[^1]);   // black by the time the levels swap
        for (int i = 1; i < samples.Count; i++) Assert.True(samples[i] >= samples[i - 1]);
        // A duration of 0 takes effect within the call, with no frame stepped before the check.
        fader.FadeIn(0f);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void Loading_scene_switches_once_every_flag_is_true()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("Main", b => b.CreateObject("main marker"));
        host.Scenes.Register("Loading", b =>
        {
            var go = b.CreateObject("loader");
            var m = b.Add<VX_LoadingManager>(go);
            var one = b.Add<BoolVariableInstance>(go);
            var two = b.Add<BoolVariableInstance>(go);
            m.processesToWait = new BoolVariableInstance?[] { one, two };
        });
        host.Scenes.LoadNow("Loading");
        var flags = GameObject.Find("loader")!.GetComponents<BoolVariableInstance>();
        host.StepFrames(3);
        // Only the second flag is set, so the loader must still be there after three frames: one
        // true flag is not enough, whatever its place in the array.
        flags[1].Value = true;
        host.StepFrames(3);
        Assert.NotNull(GameObject.Find("loader"));
        flags[0].Value = true;
        host.StepFrames(2);
        Assert.Null(GameObject.Find("loader"));
        // The manager was given no scene name in this test, so "Main" is where it goes by default.
        Assert.NotNull(GameObject.Find("main marker"));
    }

    [Fact]
    public void Loading_scene_with_no_flags_or_a_missing_flag_goes_on_and_says_so()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("Main", b => b.CreateObject("main marker"));
        // A null entry is reported and passed over; if it were waited for, the scene could never
        // end.
        host.Scenes.Register("Loading", b => b.Add<VX_LoadingManager>(b.CreateObject("loader")).processesToWait = new BoolVariableInstance?[] { null });
        host.Scenes.LoadNow("Loading");
        host.StepFrames(2);
        Assert.NotNull(GameObject.Find("main marker"));
        Assert.Equal(1, host.Log.Count("start-up flag 0 is not assigned", LogLevel.Warning));

        host.Scenes.Register("Bad", b => b.Add<VX_LoadingManager>(b.CreateObject("loader")).sceneToLoad = "Nowhere");
        host.Scenes.LoadNow("Bad");
        host.StepFrames(3);
        // Exactly one error after three frames, so a failed switch is not tried and logged again
        // on each frame.
        Assert.Equal(1, host.Log.Count("no scene named 'Nowhere'", LogLevel.Error));
    }
}
