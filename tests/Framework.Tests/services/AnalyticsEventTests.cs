/*
 * Builds analytics records in code, enables them through a manager asset and compares the exact
 * text of the calls that reach an AnalyticsRecorder. The helpers at the top make fields and sort
 * records into the manager's lists; a test then sends by trigger, by record or by index. Enable
 * has to come before triggers, timers and currency baselines work, and Disable takes the listeners
 * away again. Currency amounts and timers are shared between records, so the order of sends within
 * a test decides the expected numbers.
 */
using Vellix.Analytics;
using Vellix.Atoms;
using Tessel.Services;
using static Vellix.Analytics.VX_AnalyticsField;

namespace Wormfeed.Framework.Tests.services;

public class AnalyticsEventTests
{
    /// <summary>
    /// The field refers to the variable and does not hold a number, so a send reports the value at
    /// that moment. The same field can give 5 in one event and 12 in a later one.
    /// </summary>
    private static VX_AnalyticsField IntField(string name, IntVariable v, FieldType type = FieldType.Int)
        => new() { type = type, name = name, intValue = new IntReference { mode = ReferenceMode.Variable, variable = v } };

    /// <summary>
    /// Events are used only when at least one channel is passed. A field with just a key starts
    /// nothing itself and reads the timer that another field with that key controls.
    /// </summary>
    private static VX_AnalyticsField TimerField(string name, string key, EventChannelBase? start = null, EventChannelBase? reset = null)
        => new() { type = FieldType.Timer, name = name, timerKey = key, useEvents = start != null || reset != null, startEvent = start, resetEvent = reset };

    /// <summary>
    /// Records are split by type and keep their relative order, so an index passed to a send method
    /// counts within one kind and not within the argument list.
    /// </summary>
    private static VX_AnalyticsManager Manager(params VX_GAEventData[] records)
    {
        var m = DataAsset.Create<VX_AnalyticsManager>("Analytics");
        m.progressionEvents = records.OfType<VX_ProgressionEventData>().ToArray();
        m.resourceEvents = records.OfType<VX_ResourceEventData>().ToArray();
        m.designEvents = records.OfType<VX_DesignEventData>().ToArray();
        m.adEvents = records.OfType<VX_ADEventData>().ToArray();
        return m;
    }

    [Fact]
    public void Progression_record_sends_on_any_payload_of_its_trigger_with_formatted_level_texts_and_logs_them()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        var level = DataAsset.Create<IntVariable>("Level");
        level.Value = 7;
        var won = DataAsset.Create<IntEvent>("Won");
        var score = DataAsset.Create<IntVariable>("Score");
        score.Value = 42;
        // IntFormat pads to three digits, so level 7 is sent as "N 007", while the plain Int field
        // below gives "Level 7".
        var record = new VX_ProgressionEventData
        {
            status = ProgressionStatus.Complete,
            progression01 = IntField("N", level, FieldType.IntFormat),
            trigger = won,
        };
        var scored = new VX_ProgressionEventData { status = ProgressionStatus.Fail, progression01 = IntField("Level", level), useScore = true, score = score, customFields = new[] { IntField("tries", score) } };
        var m = Manager(record, scored);
        m.Enable();

        // The payload 123 must not appear in the output, since the trigger only says when to send.
        // The null record that follows must add no call and throw nothing.
        won.Raise(123);
        VX_AnalyticsManager.SendProgressionEvent(scored);
        VX_AnalyticsManager.SendProgressionEvent((VX_ProgressionEventData?)null);

        Assert.Equal(new[]
        {
            "progression Complete [N 007] [] [] score=- {} False",
            "progression Fail [Level 7] [] [] score=42 {tries=42} False",
        }, rec.Calls);
        Assert.True(host.Log.Contains("<color=#ff9534>GA_ProgressionEvent Complete - N 007</color>"));
        Assert.True(host.Log.Contains("<color=#ff9534>GA_ProgressionEvent Fail - Level 7 - Score: 42 - tries=42</color>"));

        // Disabled: the trigger no longer sends; a second enable of a live asset does not double the sends.
        m.Disable();
        won.Raise(1);
        Assert.Equal(2, rec.Calls.Count);
        // Enabling twice must leave a single listener, so one raise moves the count from 2 to 3
        // and not to 4.
        m.Enable();
        m.Enable();
        won.Raise(1);
        Assert.Equal(3, rec.Calls.Count);
    }

    [Fact]
    public void Logs_are_written_only_while_the_switch_is_on()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        var record = new VX_DesignEventData { eventName = "shop:open", eventValue = new FloatReference(2.5f) };
        var m = Manager(record);
        // The asset's own switch is cleared before Enable, and the event is still sent without a
        // log line. Later the static switch is turned on while the manager is live and affects the
        // very next send.
        m.showLogs = false;
        m.Enable();
        record.SendEvent();
        Assert.Equal("design shop:open 2.5 {} False", Assert.Single(rec.Calls));
        Assert.False(host.Log.Contains("GA_DesignEvent"));
        VX_AnalyticsManager.ShowLogs = true;
        record.SendEvent();
        Assert.True(host.Log.Contains("<color=#ff9534>GA_DesignEvent shop:open - 2.5</color>"));
    }

    [Fact]
    public void Resource_records_of_one_currency_share_the_last_reported_amount()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        // ShowLogs is static and shared by the managers, so it is set here explicitly before log
        // lines are checked.
        VX_AnalyticsManager.ShowLogs = true;
        var coins = DataAsset.Create<IntVariable>("Coins");
        coins.Value = 5;
        var gain = new VX_ResourceEventData { currency = coins, itemType = "level", itemId = new VX_AtomStringReference("end"), showBalance = true };
        var spend = new VX_ResourceEventData { currency = coins, itemType = "upgrade", itemId = new VX_AtomStringReference("width"), customFields = new[] { IntField("lvl", coins) } };
        var fixedFlow = new VX_ResourceEventData { currency = coins, autoFlowDetection = false, flowType = ResourceFlowType.Sink };
        var m = Manager(gain, spend, fixedFlow);
        m.Enable();
        // The recorder drops repeated names, so this proves which currencies and item types were
        // declared, not how many times.
        Assert.Equal(new[] { "Coins" }, rec.Currencies);
        Assert.Equal(new[] { "level", "upgrade" }, rec.ItemTypes);

        gain.SendEvent();                       // unchanged since enable: nothing, not even a log
        Assert.Empty(rec.Calls);
        Assert.False(host.Log.Contains("GA_ResourceEvent"));

        // The shared baseline starts at 5. The first send reports 15 - 5 = 10, and the other
        // record then finds no difference and stays silent. At 12 the change is -3, sent as a Sink
        // of 3 although the log keeps the sign. At 20 the change is 8, sent as a Sink because that
        // record has automatic detection off.
        coins.Value = 15;
        gain.SendEvent();
        Assert.True(host.Log.Contains("GA_ResourceEvent Coins Source - Amount 10 - Type level - Id end - Balance 15"));
        spend.SendEvent();                      // the +10 was reported by the other record
        coins.Value = 12;
        spend.SendEvent();
        coins.Value = 20;
        fixedFlow.SendEvent();                  // the authored flow, whatever the direction

        Assert.Equal(new[]
        {
            "resource Source Coins 10 level end {Balance=15} False",
            "resource Sink Coins 3 upgrade width {lvl=12} False",
            "resource Sink Coins 8   none False",
        }, rec.Calls);
        Assert.True(host.Log.Contains("GA_ResourceEvent Coins Sink - Amount -3 - Type upgrade - Id width -  - lvl=12"));
    }

    [Fact]
    public void Timer_fields_count_whole_unscaled_seconds_share_their_key_and_stop_on_reset()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        var start = DataAsset.Create<VoidEvent>("Start");
        var reset = DataAsset.Create<BoolEvent>("Reset");
        var a = new VX_DesignEventData { eventName = "a", customFields = new[] { TimerField("t", "level", start, reset) } };
        var b = new VX_DesignEventData { eventName = "b", customFields = new[] { TimerField("t", "level") } };
        var m = Manager(a, b);
        m.Enable();
        // Two fields with the key "level" produce one timer, which is why record b can report the
        // time that a's start event set running.
        Assert.Single(m.timers!);

        b.SendEvent();                          // not started yet
        start.Raise();
        host.Clock.TimeScale = 0f;              // pausing does not stop a timer
        // At 60 frames a second, 774 frames are 12.9 s. The expected 12 shows that seconds are cut
        // off and not rounded, and that a time scale of zero has no effect.
        host.StepFrames(774);                   // 12.9 s
        a.SendEvent();
        b.SendEvent();
        reset.Raise(true);
        a.SendEvent();

        Assert.Equal(new[] { "design b 0 {t=0} False", "design a 0 {t=12} False", "design b 0 {t=12} False", "design a 0 {t=0} False" }, rec.Calls);

        // Disabling must drop the link to the timer and both listeners, or a later raise would
        // still reach a field of a disabled asset.
        m.Disable();
        Assert.Null(a.customFields[0].timerRef);
        Assert.Equal(0, start.ListenerCount + reset.ListenerCount);
    }

    /// <summary>
    /// Pairs of a field and its full text. The large float comes out as 1234568 because it is
    /// rounded to seven significant digits, a timer that was never linked reads 0, and an empty
    /// name gives an empty text even when the field has a value.
    /// </summary>
    public static TheoryData<VX_AnalyticsField, string> FieldTexts() => new()
    {
        { new() { type = FieldType.Int, name = "n", intValue = new IntReference(-4) }, "n -4" },
        { new() { type = FieldType.IntFormat, name = "n", intValue = new IntReference(1234) }, "n 1234" },
        { new() { type = FieldType.Float, name = "f", floatValue = new FloatReference(1234567.8f) }, "f 1234568" },
        { new() { type = FieldType.Float, name = "f", floatValue = new FloatReference(-0.25f) }, "f -0.25" },
        { new() { type = FieldType.String, name = "s", stringValue = new VX_AtomStringReference("hi there") }, "s hi there" },
        { new() { type = FieldType.Bool, name = "b", boolValue = new BoolReference(true) }, "b True" },
        { new() { type = FieldType.Vector2, name = "v", vector2Value = new Vector2Reference(new Vector2(1.5f, -2f)) }, "v x1.5 y-2" },
        { new() { type = FieldType.Vector3, name = "v", vector3Value = new Vector3Reference(new Vector3(0.1f, 2f, 30f)) }, "v x0.1 y2 z30" },
        { new() { type = FieldType.Timer, name = "t", timerKey = "never linked" }, "t 0" },
        { new() { type = FieldType.Int, name = "", intValue = new IntReference(3) }, "" },
        { default, "" },
    };

    [Theory, MemberData(nameof(FieldTexts))]
    public void Field_texts_use_the_invariant_format(VX_AnalyticsField field, string expected)
    {
        using var host = TestHost.Create(rethrow: false);
        Assert.Equal(expected, field.ToString());
        _ = field.ValueToString;                // a field never authored reads without failing
    }

    [Fact]
    public void Sends_by_index_warn_outside_the_list_and_skip_empty_slots()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        var m = Manager(new VX_DesignEventData { eventName = "d" }, new VX_ADEventData { action = AdAction.Show, type = AdType.RewardedVideo, placement = new VX_AtomStringReference("chest") });
        // The empty slot lies inside the list, so index 1 sends nothing, while -1 and 2 fall
        // outside and must warn. The list is replaced before Enable, which has to cope with the
        // null as well.
        m.designEvents = new[] { m.designEvents[0], null! };
        m.Enable();

        m.SendDesignEvent(0);
        m.SendDesignEvent(1);
        m.SendADEvent(0);
        m.SendDesignEvent(-1);
        m.SendDesignEvent(2);
        // There are no progression or resource records and just one ad record, so 0, 5 and 1 are
        // out of range for their own lists.
        m.SendProgressionEvent(0);
        m.SendResourceEvent(5);
        m.SendADEvent(1);

        Assert.Equal(new[] { "design d 0 {} False", "ad Show RewardedVideo  chest {} False" }, rec.Calls);
        string W(string kind, int i) => $"<color=#ff9534>GA_Manager: {kind} Event index out of range: </color>{i}";
        foreach (var w in new[] { W("Design", -1), W("Design", 2), W("Progression", 0), W("Resource", 5), W("AD", 1) })
            Assert.True(host.Log.Contains(w, LogLevel.Warning), w);
    }

    [Fact]
    public void Loader_initialises_the_client_once_per_game_and_keeps_its_assets_live_while_it_exists()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        var trigger = DataAsset.Create<VoidEvent>("Go");
        var m = Manager(new VX_DesignEventData { eventName = "go", trigger = trigger });
        var go = new GameObject("Analytics");
        // The object is inactive while the loader is added, so its managers are assigned before
        // its startup runs. The null entry checks that an empty slot does not stop the loading.
        go.SetActive(false);
        go.AddComponent<VX_AnalyticsLoader>().managers = new VX_AnalyticsManager?[] { m, null };
        go.SetActive(true);
        Assert.True(rec.IsInitialized);
        Assert.True(VX_AnalyticsLoader.initialized);
        trigger.Raise();
        GameObject.Destroy(go);
        // The destruction is carried out during this step, and the loader then disables its
        // managers. The second raise finds no listener, so one call remains in the list.
        host.Step();
        trigger.Raise();
        Assert.Equal(new[] { "design go 0 {} False" }, rec.Calls);
    }
}
