/*
 * Tests two HUD parts that only react to event channels: a message toast and the level progress
 * bar. The toast looks up an entry by message type, shows its text by scaling up and hides after
 * the entry's duration. The bar resets and appears at level start, works out how much one human is
 * worth shortly after a spawn request, grows by that share per death and disappears on a win.
 * Tests step one frame before raising anything, then raise channels and read the scale, text or
 * fill.
 */
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.ui;

public class HudTests
{
    /// <summary>
    /// The channel is assigned after the component has been added to an active object, so callers
    /// let a frame pass before they raise it.
    /// </summary>
    private static MessageUI Toast(Host host, MessageEvent channel, params MessageUIData[] messages)
    {
        var go = new GameObject("toast");
        go.Transform.SetParent(new GameObject("canvas").AddComponent<Canvas>().Transform, false);
        go.AddComponent<RectTransform>();
        var toast = go.AddComponent<MessageUI>();
        toast._messageText = go.AddComponent<Text>();
        toast._messages = messages;
        toast._onShowMessage = channel;
        return toast;
    }

    private static MessageUIData Entry(UIMessageType type, float seconds, string text) => new() { MessageType = type, MessageDuration = seconds, MessageText = text };

    /// <summary>
    /// Entries are authored as a list and may repeat a type. The money entry from the end of the
    /// list wins, giving a 1 s toast and not the 5 s one.
    /// </summary>
    [Fact]
    public void A_toast_shows_the_last_entry_of_its_type_and_a_later_toast_keeps_the_earlier_hide()
    {
        using var host = TestHost.Create();
        var channel = DataAsset.Create<MessageEvent>("ShowMessage");
        var toast = Toast(host, channel,
            Entry(UIMessageType.money, 5f, "old money"),
            Entry(UIMessageType.tutorial, 3f, "push them"),
            Entry(UIMessageType.money, 1f, "Not enough coins!"));
        host.Step();
        Assert.Equal(Vector3.Zero, toast.Transform.LocalScale);

        channel.Raise(UIMessageType.money);
        Assert.Equal("Not enough coins!", toast._messageText!.text);
        host.StepSeconds(0.12f);
        Assert.Equal(Vector3.One, toast.Transform.LocalScale);

        // The second toast comes at 0.62 s. Another 0.6 s leads to 1.22 s, past the first toast's
        // 1 s but well short of the 3 s the second asks for.
        host.StepSeconds(0.5f);
        channel.Raise(UIMessageType.tutorial);     // wants 3 s, but the money hide is due in 0.5 s
        Assert.Equal("push them", toast._messageText.text);
        host.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, toast.Transform.LocalScale);
        // Hiding only scales the toast away; the text stays until the next message.
        Assert.Equal("push them", toast._messageText.text);
    }

    [Fact]
    public void A_toast_type_without_an_entry_shows_nothing_and_is_reported()
    {
        using var host = TestHost.Create();
        var channel = DataAsset.Create<MessageEvent>("ShowMessage");
        var toast = Toast(host, channel, Entry(UIMessageType.money, 1f, "Not enough coins!"));
        host.Step();
        channel.Raise(UIMessageType.tutorial);
        host.StepSeconds(0.2f);
        Assert.Equal(Vector3.Zero, toast.Transform.LocalScale);
        Assert.Equal("", toast._messageText!.text);
        Assert.True(host.Log.Contains("no message authored for type 'tutorial'", LogLevel.Warning));
    }

    private sealed class Bar : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the host exists before the assets and
        /// objects created after it.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly GameObjectList Active = DataAsset.Create<GameObjectList>("ActiveNpcs");
        public readonly VoidEvent LevelStart = DataAsset.Create<VoidEvent>("OnLevelStart");
        public readonly VoidEvent LevelWin = DataAsset.Create<VoidEvent>("OnLevelWin");
        public readonly SpawnEvent Spawn = DataAsset.Create<SpawnEvent>("Spawn");
        public readonly NPCEvent Dead = DataAsset.Create<NPCEvent>("NPCDead");
        public readonly ProgressBarUI Ui;
        public readonly Image Fill;
        public readonly GameObject Panel;

        public Bar()
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            Panel = new GameObject("bar");
            Panel.Transform.SetParent(canvas.Transform, false);
            Panel.SetActive(false);
            var fill = new GameObject("fill");
            fill.Transform.SetParent(Panel.Transform, false);
            Fill = fill.AddComponent<Image>();
            Fill.imageType = ImageType.Filled;
            // Neither empty nor full, so the reset to 0 at level start can be seen.
            Fill.FillAmount = 0.7f;
            // Sits on the canvas and not on the panel it controls, so hiding the panel does not
            // deactivate the component that has to show it again.
            Ui = canvas.GameObject.AddComponent<ProgressBarUI>();
            Ui._barPanel = Panel;
            Ui._fillImage = Fill;
            Ui._activeNpcs = Active;
            Ui._onLevelStart = LevelStart;
            Ui._onLevelWin = LevelWin;
            Ui._onNPCSpawn = Spawn;
            Ui._onNPCDead = Dead;
        }

        public void Humans(int n) { for (int i = 0; i < n; i++) Active.Add(new GameObject("human" + i)); }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_bar_counts_the_crowd_listed_after_the_spawn_and_stays_full_when_more_are_eaten()
    {
        using var b = new Bar();
        b.Host.Step();
        b.LevelStart.Raise();
        Assert.True(b.Panel.ActiveSelf);
        Assert.Equal(0f, b.Fill.FillAmount);

        b.Humans(2);
        b.Spawn.Raise(Array.Empty<SpawnData>());
        b.Host.Step();
        b.Humans(2);                               // the pools list their humans after the request
        b.Host.StepSeconds(0.15f);
        // Four humans make each worth 1/4. Counting at the request or one frame later would have
        // found two and given 0.5.
        Assert.Equal(0.25f, b.Ui.FillIncreaseUnit);

        // The bar needs only the fact of a death; the handler must not touch the NPC it is handed,
        // which is null here.
        b.Dead.Raise(null!);
        Assert.Equal(0.25f, b.Fill.FillAmount, 5);
        // Six deaths at 0.25 add up to 1.5, so the fill has to be capped at 1.
        for (int i = 0; i < 5; i++) b.Dead.Raise(null!);
        Assert.Equal(1f, b.Fill.FillAmount);

        b.LevelWin.Raise();
        Assert.False(b.Panel.ActiveSelf);
        b.LevelStart.Raise();                      // the next level starts from empty
        Assert.Equal(0f, b.Fill.FillAmount);
    }

    [Fact]
    public void With_nobody_listed_an_eaten_human_leaves_the_bar_where_it_is()
    {
        using var b = new Bar();
        b.Host.Step();
        b.LevelStart.Raise();
        b.Spawn.Raise(Array.Empty<SpawnData>());
        b.Host.StepSeconds(0.2f);
        // An empty list needs its own case: one divided by a count of zero is infinity in float
        // arithmetic, which would throw the bar to full on the first death.
        b.Dead.Raise(null!);
        Assert.Equal(0f, b.Fill.FillAmount);
    }
}
