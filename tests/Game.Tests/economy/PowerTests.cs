/*
 * Tests timed powers: size and speed boosts on a float variable, and the special power on a flag
 * and a charge. Fixture.Power creates a power whose start and end events write a snapshot of the
 * driven values into Events, so the log shows whether a value changed before or after its
 * announcement. Tests call StartPower with the fixture's Caller, then step the host's clock past
 * the duration and compare values and log.
 */
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class PowerTests
{
    /// <summary>
    /// An empty component, there only to give StartPower a caller on a game object.
    /// </summary>
    private sealed class Caller : Component { }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists by the time the
        /// Caller's game object is created.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly PowerEvent Started = DataAsset.Create<PowerEvent>("PowerStarted");
        public readonly PowerEvent Ended = DataAsset.Create<PowerEvent>("PowerEnded");
        public readonly Caller Caller;
        public readonly List<string> Events = new();

        public Fixture() => Caller = new GameObject("button").AddComponent<Caller>();

        /// <summary>
        /// The snapshot runs when an event is raised, not here, so it captures the values listeners
        /// would see. Each call adds another pair of listeners to the shared events; a second power
        /// in one fixture would log every event twice.
        /// </summary>
        public T Power<T>(float duration, Func<string> snapshot) where T : PowerData, new()
        {
            var p = DataAsset.Create<T>();
            p._powerDuration = duration;
            p._onStartPower = Started;
            p._onEndPower = Ended;
            Started.Register(x => Events.Add($"start {snapshot()}"));
            Ended.Register(x => Events.Add($"end {snapshot()}"));
            return p;
        }

        public void Dispose() => Host.Dispose();
    }

    private static FloatVariable Var(float v)
    {
        var x = DataAsset.Create<FloatVariable>();
        x.Value = v;
        return x;
    }

    // The size and speed kinds differ only in the variable they drive.
    public static TheoryData<string> Kinds => new() { "size", "speed" };

    /// <summary>
    /// Sets the same three things on either kind, so one test body can cover both; the returned
    /// base type hides which was built.
    /// </summary>
    private static PowerData Boost(Fixture f, string kind, FloatVariable v, ValueSetType type, float boost, float duration)
    {
        if (kind == "size")
        {
            var p = f.Power<SizePowerData>(duration, () => v.Value.ToString());
            p._setType = type; p._weaponWidth = v; p._boostedWidth = boost;
            return p;
        }
        var s = f.Power<SpeedPowerData>(duration, () => v.Value.ToString());
        s._setType = type; s._playerMovementSpeed = v; s._boostedMovementSpeed = boost;
        return s;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Boost_is_announced_before_it_applies_and_ends_before_it_restores_with_pause_extending_it(string kind)
    {
        using var f = new Fixture();
        var width = Var(2f);
        var power = Boost(f, kind, width, ValueSetType.multiply, 1.5f, 1f);

        power.StartPower(f.Caller);
        // The width is already 2 * 1.5 = 3, yet the log says 2, so the event came before the
        // boost.
        Assert.Equal(3f, width.Value);
        Assert.Equal(new[] { "start 2" }, f.Events);

        f.Host.StepSeconds(0.5f);
        // The five seconds at time scale 0 must not count. The power has then run 0.5 + 0.45 =
        // 0.95 s at the next check, and 1.05 s after the last step.
        f.Host.Clock.TimeScale = 0f;
        f.Host.StepSeconds(5f);
        f.Host.Clock.TimeScale = 1f;
        f.Host.StepSeconds(0.45f);
        Assert.Equal(3f, width.Value);
        Assert.Single(f.Events);

        f.Host.StepSeconds(0.1f);
        Assert.Equal(2f, width.Value);
        // "end 3" shows the end being announced while the boost still held; only then did the
        // width go back to 2.
        Assert.Equal(new[] { "start 2", "end 3" }, f.Events);
    }

    /// <summary>
    /// From a width of 2 with a boost of 4, set gives 4 and add gives 2 + 4 = 6. The value cast
    /// from 7 changes nothing, and the run still ends at 2.
    /// </summary>
    [Theory]
    [InlineData(ValueSetType.set, 4f)]
    [InlineData(ValueSetType.add, 6f)]
    [InlineData((ValueSetType)7, 2f)]
    public void Set_type_decides_the_boost(ValueSetType type, float boosted)
    {
        using var f = new Fixture();
        var width = Var(2f);
        var power = Boost(f, "size", width, type, 4f, 1f);
        power.StartPower(f.Caller);
        Assert.Equal(boosted, width.Value);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(2f, width.Value);
    }

    [Fact]
    public void Overlapping_runs_restore_the_value_from_before_the_first()
    {
        using var f = new Fixture();
        var width = Var(2f);
        var power = Boost(f, "size", width, ValueSetType.multiply, 1.5f, 1f);
        power.StartPower(f.Caller);
        f.Host.StepSeconds(0.5f);
        // The second run starts at 0.5 s and multiplies the boosted value, 3 * 1.5 = 4.5. The
        // first run is due to end at 1 s and the second at 1.5 s, so the checks fall at 1.1 s and
        // 1.6 s.
        power.StartPower(f.Caller);
        Assert.Equal(4.5f, width.Value);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(4.5f, width.Value);   // the first end must not restore while the second still runs
        f.Host.StepSeconds(0.5f);
        Assert.Equal(2f, width.Value);
        Assert.False(power.IsRunning);
    }

    [Fact]
    public void Special_charges_fully_keeps_it_active_and_restores_before_announcing_the_end()
    {
        using var f = new Fixture();
        var active = DataAsset.Create<BoolVariable>();
        var needed = Var(8f);
        var charge = Var(8f);   // already full
        var power = f.Power<SpecialPowerData>(2f, () => $"{active.Value}/{charge.Value}");
        power._specialAlwaysActive = active; power._humansToChargeSpecial = needed; power._specialValue = charge;
        power._setType = ValueSetType.add;   // ignored by this kind

        power.StartPower(f.Caller);
        Assert.True(active.Value);
        Assert.Equal(8f, charge.Value);
        // Spending during the run must not affect the end, which restores the 8 held before the
        // start, not this 3.
        charge.Value = 3f;   // the weapon spends it meanwhile
        f.Host.StepSeconds(2.05f);
        Assert.False(active.Value);
        Assert.Equal(8f, charge.Value);
        // Unlike the boosts, this kind restores first: an end announced earlier would have logged
        // "True/3".
        Assert.Equal(new[] { "start False/8", "end False/8" }, f.Events);

        // A second run from 2 shows that the charge to restore is taken afresh at each start: it
        // fills to 8, then returns to 2.
        charge.Value = 2f;
        power.StartPower(f.Caller);
        Assert.Equal(8f, charge.Value);
        f.Host.StepSeconds(2.05f);
        Assert.Equal(2f, charge.Value);
    }
}
