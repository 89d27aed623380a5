/*
 * Checks how the level loader picks a level, in which frames its steps run and what it writes to
 * the store. A load writes its index at once, then runs over several frames: end notice and
 * fade-out if a level is shown, the swap, one frame of waiting, fade-in and start notice. The
 * tests therefore check some results straight after a call and others after FinishLoad has stepped
 * the host to the end. LevelIndex is the level being played, while StoredLevel is what the next
 * start will use, and the two can differ.
 */
using Vellix.LevelManagement;

namespace Wormfeed.Framework.Tests.flow;

public class LevelManagerTests
{
    private const int FadeFrames = 30;   // 0.5 s at 1/60 s per frame

    [Fact]
    public void First_start_stores_index_1_and_loads_without_fade_out_then_waits_a_frame_and_a_fade_in()
    {
        using var f = new FlowFixture();
        Assert.Equal(-99, f.StoredLevel);
        f.Host.Step();   // first frame: the game starts
        Assert.Equal(1, f.StoredLevel);
        Assert.Equal(1, f.LevelIndex.Value);
        Assert.Equal(new[] { "A0" }, f.ShownLevels());
        // The start begins the load before it raises onGameStart, so beforeLoading comes first. No
        // level was shown, so there is no onLevelEnd or fade-out.
        Assert.Equal(new[] { "beforeLoading", "onGameStart" }, f.Trace);
        Assert.True(f.Levels.IsLoading);

        f.FinishLoad();
        Assert.Equal(new[] { "beforeLoading", "onGameStart", "afterLoading", "fadeIn(0.5)", "onLevelStart" }, f.Trace);
        // With beforeLoading in frame n, afterLoading falls in n + 1 and onLevelStart in n + 31.
        Assert.Equal(f.FrameOf("beforeLoading") + 1, f.FrameOf("afterLoading"));
        Assert.Equal(f.FrameOf("afterLoading") + FadeFrames, f.FrameOf("onLevelStart"));
        Assert.Equal(VX_GameState.Idle, f.State.Value);
    }

    [Fact]
    public void Later_load_fades_out_waits_swaps_levels_then_fades_in()
    {
        using var f = new FlowFixture();
        f.FinishLoad();
        f.ClearTrace();
        // Kept because currentLevel moves on to the new level, and the old object must be checked
        // for destruction after the swap.
        var old = f.Levels.currentLevel!;

        f.Levels.LoadLevel(2);
        Assert.Equal(2, f.StoredLevel);
        Assert.Equal(new[] { "onLevelEnd", "fadeOut(0.5)" }, f.Trace);
        f.Levels.LoadLevel(5);   // dropped: a load runs
        Assert.Equal(2, f.StoredLevel);
        Assert.Equal(2, f.LevelIndex.Value);

        f.FinishLoad();
        Assert.Equal(new[] { "onLevelEnd", "fadeOut(0.5)", "beforeUnloading", "beforeLoading", "afterLoading", "fadeIn(0.5)", "onLevelStart" }, f.Trace);
        // With onLevelEnd in frame n, the old level goes and the new one comes in n + 30,
        // afterLoading falls in n + 31 and onLevelStart in n + 61.
        Assert.Equal(f.FrameOf("onLevelEnd") + FadeFrames, f.FrameOf("beforeUnloading"));
        Assert.Equal(f.FrameOf("beforeUnloading"), f.FrameOf("beforeLoading"));
        Assert.Equal(f.FrameOf("beforeLoading") + 1, f.FrameOf("afterLoading"));
        Assert.Equal(f.FrameOf("afterLoading") + FadeFrames, f.FrameOf("onLevelStart"));
        Assert.False(old.IsAlive);
        Assert.Equal(new[] { "A1" }, f.ShownLevels());
    }

    [Theory]
    [InlineData(true, -1, 0, "Tutorial")]   // fresh install with the tutorial first
    [InlineData(false, 0, 0, "Tutorial")]   // index 0 is the tutorial even when it is not the start
    [InlineData(false, 5, 5, "B1")]         // a stored index wins
    public void Start_index_comes_from_the_store_or_the_tutorial_switch(bool tutorialFirst, int stored, int expected, string level)
    {
        using var f = new FlowFixture(tutorialFirst: tutorialFirst, build: false);
        // The store must be filled before Build and the first frame, as the start reads it. A
        // stored value of -1 in the data means that nothing is written, so the tutorial switch
        // decides. Index 5 lies past the three levels of pack A and is the second of pack B, B1.
        if (stored >= 0) f.Host.Prefs.SetInt(VX_LevelManager.currentLevelKey, stored);
        f.Build();
        f.FinishLoad();
        Assert.Equal(expected, f.LevelIndex.Value);
        Assert.Equal(expected, f.StoredLevel);
        Assert.Equal(new[] { level }, f.ShownLevels());
    }

    [Fact]
    public void Index_without_template_runs_every_step_and_next_load_acts_as_the_first()
    {
        using var f = new FlowFixture();
        f.FinishLoad();
        f.Levels.LoadPreviousLevel();
        f.FinishLoad();
        Assert.Equal(new[] { "Tutorial" }, f.ShownLevels());

        // No template belongs to -1, yet the load stores the index, removes the tutorial level and
        // runs through to onLevelStart, so the flow does not hang on an empty level.
        f.Levels.LoadLevel(-1);
        f.FinishLoad();
        Assert.Empty(f.ShownLevels());
        Assert.Equal(-1, f.StoredLevel);
        Assert.Equal("onLevelStart", f.Trace[^1]);

        f.ClearTrace();
        f.Levels.LoadLevel(3);
        Assert.Equal(new[] { "beforeLoading" }, f.Trace);   // nothing shown: no end notice, no fade-out, no wait
        f.FinishLoad();
        Assert.Equal(new[] { "A2" }, f.ShownLevels());
    }

    [Fact]
    public void Unlock_stores_next_index_without_loading_and_restart_stores_the_replayed_index_again()
    {
        using var f = new FlowFixture();
        f.FinishLoad();
        f.ClearTrace();
        f.Levels.UnlockNextLevel();
        Assert.Equal(2, f.StoredLevel);
        Assert.Equal(1, f.LevelIndex.Value);
        Assert.Empty(f.Trace);
        Assert.False(f.Levels.IsLoading);

        // The current level is taken from LevelIndex, not from the store, so the replay writes 1
        // over the unlocked 2.
        f.Levels.LoadCurrentLevel();
        Assert.Equal(1, f.StoredLevel);
        f.FinishLoad();
        Assert.Equal(new[] { "A0" }, f.ShownLevels());
    }

    [Fact]
    public void Second_start_during_a_fade_out_restarts_the_load_and_leaves_one_level()
    {
        using var f = new FlowFixture();
        f.FinishLoad();
        f.Levels.LoadNextLevel();
        // Five frames are well inside the 30 of the fade-out. Unlike LoadLevel, a start is not
        // dropped while a load runs: it begins again from the stored index 2, which is A1. Single
        // entries for unloading and level start show that the interrupted load does not carry on
        // beside it.
        f.Host.StepFrames(5);
        f.ClearTrace();
        f.GameStart.Raise();
        f.FinishLoad();
        Assert.Equal(new[] { "A1" }, f.ShownLevels());
        Assert.Single(f.Trace, e => e == "onLevelStart");
        Assert.Single(f.Trace, e => e == "beforeUnloading");
    }

    [Fact]
    public void Settings_swap_applies_at_the_next_load_and_destroying_the_loader_saves_the_store()
    {
        using var f = new FlowFixture();
        f.FinishLoad();
        var other = DataAsset.Create<VX_LevelsSettings>();
        var pack = DataAsset.Create<VX_LevelPack>();
        pack.levels = new GameObject?[] { GameObject.CreateTemplate("X0"), GameObject.CreateTemplate("X1") };
        other.levelPacks = new VX_LevelPack?[] { pack };
        f.Levels.ChangeLevelSettings(other);
        Assert.Equal(new[] { "A0" }, f.ShownLevels());
        // Index 1 goes to 2, which is the second level of the new pack, X1.
        f.Levels.LoadNextLevel();
        f.FinishLoad();
        Assert.Equal(new[] { "X1" }, f.ShownLevels());

        Assert.True(f.Host.Prefs.HasUnsavedChanges);
        // The loads have written to the store without saving it; the step lets the destruction
        // take place, and that does the saving.
        GameObject.Destroy(f.Levels);
        f.Host.Step();
        Assert.False(f.Host.Prefs.HasUnsavedChanges);
    }
}
