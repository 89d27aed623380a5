/*
 * Plays the menus of a headless game with simulated touches and keys, and checks the game state,
 * the objects shown, the stored preferences and the sounds played. xUnit builds a new instance for
 * each test, so the constructor starts a separate game on level 1 with its own data folder and
 * waits until it is idle. The tests share its state variable, level manager and menu root, and
 * find menu objects by path below that root. Pointer and key input is followed by steps of the
 * host before its effect is read. Dispose checks the log for errors before tearing the game down.
 */
using Vellix.Audio;
using Vellix.LevelManagement;
using Vellix.UI;
using Wormfeed.App;
using Tessel.Audio;
using Tessel.Input;
using Tessel.UI;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The authored menus in the running game: pause and resume, the win screen leading on, sound on the game's moments.</summary>
public class MenusTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-menus");
    private readonly Host _host;
    private readonly VX_GameStateVariable _state;
    private readonly VX_LevelManager _levels;
    private readonly Transform _menus;

    public MenusTests()
    {
        _host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 });
        _host.StepFrames(2);
        _state = _host.Content.Asset<VX_GameStateVariable>("variables/GameState");
        _levels = GameObject.FindFirst<VX_LevelManager>()!;
        _menus = GameObject.FindFirst<VX_EndLevelMenu>()!.Transform;
        Assert.True(_host.StepUntil(() => _state.Value == VX_GameState.Idle && !_levels.IsLoading, 600));
    }

    public void Dispose()
    {
        Assert.False(_host.Log.Contains("", LogLevel.Error), string.Join("\n", _host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private GameObject At(string path) => _menus.FindPath(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Touches the screen at the centre of the object's rectangle instead of calling the button, so
    /// layout and hit testing are exercised too. Press and release fall in separate steps, and the
    /// object must be active together with its parents.
    /// </summary>
    private void Tap(string path)
    {
        var rect = At(path).GetComponent<RectTransform>()!;
        Assert.True(rect.GameObject.ActiveInHierarchy, path + " is not shown");
        _host.PointerDown(rect.ScreenRect.Center);
        _host.Step();
        _host.PointerUp();
        _host.Step();
    }

    private void Press(Key key)
    {
        _host.TapKey(key);
        _host.StepFrames(2);
    }

    [Fact]
    public void The_pause_button_and_escape_pause_and_resume_and_every_click_sounds()
    {
        var audio = _host.GetSystem<AudioSystem>();
        Assert.Equal("LEVEL 1", At("LevelLabel").GetComponent<Text>()!.text);
        _host.PointerDown(new Vector2(270, 400));   // the first touch on the field starts play
        _host.Step();
        _host.PointerUp();
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Playing, _state.Value);
        // Counted after the touch that starts play, so a sound from that touch cannot satisfy the
        // check below.
        long clicks = audio.PlayCount;
        Tap("PauseButton");
        Assert.Equal(VX_GameState.Paused, _state.Value);
        _host.StepSeconds(0.5f);
        Assert.True(At("PauseMenu/Body").ActiveSelf);
        Assert.Equal(Vector3.One, At("PauseMenu/Body").Transform.LocalScale);   // it popped in with the time stopped
        Assert.True(audio.PlayCount > clicks);

        Tap("PauseMenu/Body/ResumeButton");
        Assert.Equal(VX_GameState.Playing, _state.Value);
        Assert.Equal("click", audio.LastPlayed?.Name);
        _host.StepSeconds(0.5f);
        Assert.False(At("PauseMenu/Body").ActiveSelf);

        Press(Key.Escape);
        Assert.Equal(VX_GameState.Paused, _state.Value);
        Press(Key.Escape);
        Assert.Equal((VX_GameState.Playing, 1f), (_state.Value, _host.Clock.TimeScale));
    }

    [Fact]
    public void The_sound_switch_in_the_pause_menu_silences_the_game_and_is_stored()
    {
        var audio = _host.GetSystem<AudioSystem>();
        _host.StepSeconds(0.5f);   // the button has popped in
        Tap("PauseButton");
        _host.StepSeconds(0.5f);
        Tap("PauseMenu/Body/SoundToggle");
        Assert.False(_host.Content.Asset<BoolVariable>("audio/AudioOn").Value);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _host.Prefs.GetInt(VX_AudioManager.audioKey, -1));
        // Taken after the switch was tapped, so its own click is left out. The raised event and
        // the Resume tap would each add to the count if sound were still on.
        long before = audio.PlayCount;
        _host.Content.Asset<VoidEvent>("worms/channels/WormStartEating").Raise();
        Tap("PauseMenu/Body/ResumeButton");
        Assert.Equal(before, audio.PlayCount);
    }

    [Fact]
    public void A_win_opens_the_win_screen_whose_continue_loads_the_next_level_once()
    {
        var audio = _host.GetSystem<AudioSystem>();
        _host.Content.Asset<VoidEvent>("channels/flow/RequestLevelWin").Raise();
        // The two waits bracket the delay: the win screen is still hidden after 0.4 s and must be
        // open by 1.0 s.
        _host.StepSeconds(0.4f);
        Assert.False(At("WinScreen/Body").ActiveSelf);
        Assert.False(At("PauseButton").ActiveSelf);   // no pausing on the end screen
        _host.StepSeconds(0.6f);
        Assert.True(At("WinScreen/Body").ActiveSelf);
        Assert.True(At("WinScreen/Body/Stars/Star3/Lit").ActiveSelf);
        Assert.False(At("WinScreen/Body/RetryButton").ActiveSelf);   // all three stars: nothing to retry for
        // Progress is already stored as level 2 here, before Continue is tapped.
        Assert.Equal(2, _host.Prefs.GetInt(VX_LevelManager.currentLevelKey, -1));

        Tap("WinScreen/Body/ContinueButton");
        Assert.True(_host.StepUntil(() => _state.Value == VX_GameState.Idle && !_levels.IsLoading, 600));
        Assert.Equal("Level 2", _levels.currentLevel!.Name);
        // An index of 3 here would mean that the win or the tap had advanced the level twice.
        Assert.Equal(2, _levels.currentLevelIndex!.Value);
        _host.StepSeconds(0.5f);
        Assert.False(At("WinScreen/Body").ActiveSelf);
        Assert.True(At("PauseButton").ActiveSelf);
        Assert.Equal("LEVEL 2", At("LevelLabel").GetComponent<Text>()!.text);

        long before = audio.PlayCount;
        // The event carries no currency object, yet exactly one more sound must play, and it must
        // be the coin.
        _host.Content.Asset<Wormfeed.Game.Economy.CurrencyObjectEvent>("economy/channels/CurrencyPickup").Raise(null!);
        Assert.Equal(("coin", before + 1), (audio.LastPlayed?.Name, audio.PlayCount));
    }
}
