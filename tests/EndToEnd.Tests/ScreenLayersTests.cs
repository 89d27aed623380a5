using Vellix.LevelManagement;
using Vellix.RV;
using Wormfeed.App;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;
using Tessel.Input;
using Tessel.UI;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The game's screen layers as a player meets them: what lies on top, and what an open panel or menu leaves pressable.</summary>
public class ScreenLayersTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wf-layers-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;
    private readonly VX_GameStateVariable _state;

    public ScreenLayersTests()
    {
        _host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 });
        _host.StepFrames(2);
        _state = _host.Content.Asset<VX_GameStateVariable>("variables/GameState");
        var levels = GameObject.FindFirst<VX_LevelManager>()!;
        Assert.True(_host.StepUntil(() => _state.Value == VX_GameState.Idle && !levels.IsLoading, 600));
        _host.PointerDown(new Vector2(270, 300));   // the first touch on the field starts play
        _host.Step();
        _host.PointerUp();
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Playing, _state.Value);
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static RectTransform Rect(string name) => (GameObject.Find(name) ?? throw new InvalidOperationException("no " + name)).GetComponent<RectTransform>()!;

    private void Tap(RectTransform r)
    {
        _host.PointerDown(r.ScreenRect.Center);
        _host.PointerUp();   // within one frame: it still counts
        _host.StepFrames(2);
    }

    private void OpenPanel(UIPanelID id)
    {
        _host.Content.Asset<PanelUIEvent>("ui/OpenPanelUI").Raise(id);
        _host.StepSeconds(0.5f);
    }

    [Fact]
    public void Nothing_of_the_HUD_takes_a_press_while_a_menu_or_panel_is_open()
    {
        var freeCoins = GameObject.FindFirst<VX_RVButton>()!;
        var pause = Rect("PauseButton");

        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Paused, _state.Value);
        Tap(freeCoins.GetComponent<RectTransform>()!);
        Assert.False(freeCoins.registeredToEvents, "the +50 button asked for a video under the pause menu");
        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Playing, _state.Value);

        foreach (var id in new[] { UIPanelID.upgradePanel, UIPanelID.powerPanel, UIPanelID.endLevelPanel })
        {
            OpenPanel(id);
            Tap(pause);
            Assert.Equal(VX_GameState.Playing, _state.Value);
            Tap(freeCoins.GetComponent<RectTransform>()!);
            Assert.False(freeCoins.registeredToEvents, $"the +50 button answered under the {id}");
            GameObject.FindAll<PanelUI>(_panels);
            _panels.First(p => p.PanelID == id).Close();
            _host.StepSeconds(0.5f);
        }
        // Closed again: the HUD answers.
        Tap(pause);
        Assert.Equal(VX_GameState.Paused, _state.Value);
    }

    private readonly List<PanelUI> _panels = new();

    [Fact]
    public void Panels_toasts_and_menus_are_drawn_after_every_HUD_widget()
    {
        OpenPanel(UIPanelID.endLevelPanel);
        _host.Content.Asset<MessageEvent>("ui/ShowMessage").Raise(UIMessageType.money);
        _host.StepSeconds(0.3f);
        var order = new List<Graphic>();
        UiSystem.Of(_host).CollectDrawOrder(order);
        int Last(string name) => order.FindLastIndex(g => Under(g.Transform, name));
        int First(string name) => order.FindIndex(g => Under(g.Transform, name));
        int hud = new[] { Last("CoinCounter"), Last("SpringCounter"), Last("FreeCoinsButton"), Last("ProgressBar"), Last("PauseButton"), Last("LevelLabel") }.Max();
        Assert.True(First("EndLevelPanel") > hud, "the end-of-level panel lies under the HUD");
        Assert.True(First("Toast") > First("EndLevelPanel"), "the toast lies under the panel");

        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.5f);
        UiSystem.Of(_host).CollectDrawOrder(order);
        Assert.True(First("PauseMenu") > Last("EndLevelPanel") && First("PauseMenu") > Last("FreeCoinsButton"));
    }

    private static bool Under(Transform t, string name)
    {
        for (var p = t; p != null; p = p.Parent) if (p.GameObject.Name == name) return true;
        return false;
    }
}
