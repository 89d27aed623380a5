/*
 * Builds a complete working weapon on top of a CrowdFixture, so tests can drive it only through
 * events, variables and movement. The constructor first makes the data assets and listeners, then
 * the object tree, then fills the weapon's fields, and activates it last. Weapon and humans share
 * the crowd's events, which is how pushes, removals and game state reach the bar. Tests then place
 * humans, let frames pass and read the counters, the transforms or the material values. Disposing
 * it disposes the crowd beneath.
 */
using Vellix.LevelManagement;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

/// <summary>
/// A bar on a carrier (no body of its own; tests move it by its transform) in the humans' flat
/// level, laid out as content lays it out: a rig 50 times wider holding the centre pole with the
/// knocking edge and the two pieces, and the pushing zone beside the rig. Upgrades: width 3 (then
/// 4, 5), strength 1 (then 2), 3 removals for a special. Thrust 0.25 s, return 0.45 s.
/// </summary>
public sealed class WeaponFixture : IDisposable
{
    /// <summary>
    /// Lengths and times that the tests calculate with, so they must match what the weapon is
    /// given. ForwardLength is divided by 100 in the pole's local space: the thrust ends at 1.1 +
    /// 1.6 = 2.7.
    /// </summary>
    public const float BaseWidth = 3f, ThrustTime = 0.25f, ReturnTime = 0.45f, WidthTweenTime = 0.3f, ForwardLength = 160f;
    public const float PoleZ = 1.1f;

    public readonly CrowdFixture Crowd;
    public Host Host => Crowd.Host;
    public readonly FloatVariable Width, Strength, HumansNeeded, Special;
    public readonly BoolVariable AlwaysActive;
    public readonly VoidEvent TouchStarted, TouchFinished, SpecialUsed;
    public readonly UpgradeEvent UpgradeBought;
    public readonly PowerEvent PowerStarted, PowerEnded;
    public readonly UpgradeData WidthUpgrade, StrengthUpgrade;
    public readonly GameObject Carrier, Rig, Hand;
    public readonly Weapon01 Weapon;
    public readonly ResistanceHitCollider Zone;
    public readonly BoxCollider ZoneBox, Edge;
    public readonly Transform Pole, Left, Right;
    public readonly Material Material;
    public readonly ParticleSystem SpecialVfx, ResistanceVfx;
    /// <summary>
    /// Counted by listeners on the events themselves, so an event raised directly by a test counts
    /// just like one raised by the weapon or a human.
    /// </summary>
    public int PushStarts, PushEnds, SpecialsUsed;

    /// <summary>
    /// Both arguments set the gauge's step: emptyFill divided by humansNeeded, rounded to one
    /// decimal. The defaults give 0.3, so three removals bring the gauge to 0.1 and not to 0.
    /// </summary>
    public WeaponFixture(float humansNeeded = 3f, float emptyFill = 1f)
    {
        Crowd = new CrowdFixture();
        Width = Var("Width");
        Strength = Var("Strength");
        HumansNeeded = Var("HumansToChargeSpecial");
        Special = Var("SpecialValue");
        AlwaysActive = DataAsset.Create<BoolVariable>("SpecialAlwaysActive");
        TouchStarted = DataAsset.Create<VoidEvent>("TouchStarted");
        TouchFinished = DataAsset.Create<VoidEvent>("TouchFinished");
        SpecialUsed = DataAsset.Create<VoidEvent>("SpecialUsed");
        UpgradeBought = DataAsset.Create<UpgradeEvent>("UpgradeBought");
        PowerStarted = DataAsset.Create<PowerEvent>("PowerStarted");
        PowerEnded = DataAsset.Create<PowerEvent>("PowerEnded");
        Crowd.PushStart.Register(_ => PushStarts++);
        Crowd.PushEnd.Register(() => PushEnds++);
        SpecialUsed.Register(() => SpecialsUsed++);

        // The base value goes into an asset of its own. The fixture does not write Width, Strength
        // or HumansNeeded directly, so a test that reads them sees what the upgrade data produced.
        WidthUpgrade = Upgrade("WeaponWidth", Width, BaseWidth, 4f, 5f);
        StrengthUpgrade = Upgrade("WeaponStrength", Strength, 1f, 2f);
        // Has no steps, so the number needed stays at its base for the whole test.
        var needed = Upgrade("HumansToChargeSpecial", HumansNeeded, humansNeeded);
        var container = DataAsset.Create<UpgradeDataContainer>("WeaponUpgrades");
        container._upgradeDataList = new[] { WidthUpgrade, StrengthUpgrade, needed };

        Carrier = new GameObject("Carrier");
        Hand = new GameObject("Hand");
        Hand.Transform.SetParent(Carrier.Transform, keepWorld: false);
        // Away from the rig's own position, so that at game over a change of parent that failed to
        // keep the world position would visibly move the bar.
        Hand.Transform.LocalPosition = new Vector3(0.4f, 1f, 0.2f);
        var root = new GameObject("Weapon");
        // Stays inactive until every field below is filled; waking the weapon earlier would run
        // its start-up code on missing references.
        root.SetActive(false);
        root.Transform.SetParent(Carrier.Transform, keepWorld: false);
        Rig = Child(root, "Rig", Vector3.Zero);
        // Everything below the rig is stretched in x, so widths there are tiny: an edge of 0.06 is
        // 3 wide in the world, and pieces at ±0.03 sit at ±1.5.
        Rig.Transform.LocalScale = new Vector3(Weapon01.PieceScale, 1f, 1f);
        var pole = Child(Rig, "CenterPole", new Vector3(0f, 0f, PoleZ));
        // The tags come from NPC's own constants and set the knocking edge apart from the pushing
        // zone; both are triggers.
        pole.Tag = NPC.WeaponTag;
        Edge = pole.AddComponent<BoxCollider>();
        Edge.IsTrigger = true;
        Edge.Center = new Vector3(0f, 0.7f, 0.45f);
        Edge.Size = new Vector3(0.06f, 1.4f, 1.2f);
        Pole = pole.Transform;
        Left = Child(pole, "Left", Vector3.Zero).Transform;
        Right = Child(pole, "Right", Vector3.Zero).Transform;
        var beam = Child(pole, "Beam", new Vector3(0f, 0.1f, 0f));
        var renderer = beam.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("bar", Color.White);
        SpecialVfx = beam.AddComponent<ParticleSystem>();
        SpecialVfx.PlayOnEnable = false;
        // A looping effect does not run out by itself, so IsPlaying tells whether the weapon has
        // stopped it.
        SpecialVfx.Looping = true;
        ResistanceVfx = Child(pole, "Sparks", Vector3.Zero).AddComponent<ParticleSystem>();
        ResistanceVfx.PlayOnEnable = false;
        ResistanceVfx.Looping = true;
        // A child of the root and not of the rig, so its width is in plain world units. Its z of
        // 1.55 equals the pole's 1.1 plus the edge's 0.45, which centres both boxes on the same
        // depth.
        var zone = Child(root, "PushZone", new Vector3(0f, 1f, 1.55f));
        zone.Tag = NPC.ResistanceHitTag;
        ZoneBox = zone.AddComponent<BoxCollider>();
        ZoneBox.IsTrigger = true;
        // The width of 1 is only a start; the weapon sets it to the current width, 3 at base.
        ZoneBox.Size = new Vector3(1f, 2f, 0.9f);
        Zone = zone.AddComponent<ResistanceHitCollider>();

        Weapon = root.AddComponent<Weapon01>();
        var w = Weapon;
        w._upgradeDataContainer = container;
        w._onUpgradeButton = UpgradeBought;
        w._weaponTemplate = Rig;
        w._playerHandParent = Hand.Transform;
        w._resistanceHitColliderScript = Zone;
        w._onTouchStarted = TouchStarted;
        w._onTouchFinished = TouchFinished;
        w._weaponWidth = Width;
        w._humansToChargeSpecial = HumansNeeded;
        w._weaponStrength = Strength;
        w._specialValue = Special;
        w._specialAlwaysActive = AlwaysActive;
        w._weaponRenderer = renderer;
        w._specialAnimationDuration = ThrustTime;
        w._specialResetDuration = ReturnTime;
        // The gauge runs downwards: full is 0 and empty is the higher value, so each removal
        // lowers it.
        w._fullFillValue = 0f;
        w._emptyFillValue = emptyFill;
        w._specialVFX = SpecialVfx;
        w._resistanceVFX = ResistanceVfx;
        w._gameState = Crowd.GameState;
        w._onNPCDead = Crowd.OnNPCDead;
        // These are the variables' own change events, so a test that simply assigns Special.Value
        // also informs the weapon.
        w._onHumansToChargeSpecialChanged = HumansNeeded.Changed;
        w._onWeaponWidthChanged = Width.Changed;
        w._onSpecialValueChanged = Special.Changed;
        // Ties the state variable to the same event the weapon listens to; without it, assigning
        // GameState.Value would not reach the weapon.
        Crowd.GameState.Changed = Crowd.OnGameStateUpdate;
        w._onGameStateChanged = Crowd.OnGameStateUpdate;
        w._onStartPower = PowerStarted;
        w._onEndPower = PowerEnded;
        w._onWeaponPushStart = Crowd.PushStart;
        w._onWeaponPushEnd = Crowd.PushEnd;
        w._onWeaponSpecialUsed = SpecialUsed;
        w._boxCollider = Edge;
        w._resistanceHitCollider = ZoneBox;
        w._forwardLength = ForwardLength;
        w._widthIncreaseSetType = ValueSetType.multiply;
        // Multiplies the current width during the special: a bar of width 6 becomes 9, with its
        // pieces at ±0.09 in the rig's space.
        w._specialWidthIncrease = 1.5f;
        w._upgradeHorizontalSpeed = WidthTweenTime;
        w._centerPoleTransform = Pole;
        w._leftPartTransform = Left;
        w._rightPartTransform = Right;
        // The instance that Gauge and Blink read, taken once from the renderer the weapon also
        // holds. If that renderer were given another material later, both would show old values.
        Material = renderer.Material;
        root.SetActive(true);
        // Set once and not updated when the carrier moves; a test that needs the humans to head
        // elsewhere writes it again.
        Crowd.PlayerPosition.Value = Carrier.Transform.Position;
        Frames(1);
    }

    private static FloatVariable Var(string name) => DataAsset.Create<FloatVariable>(name);

    /// <summary>
    /// Steps replace the value and do not add to it: for the width, the first purchase gives 4 at a
    /// cost of 10 and the second 5 at a cost of 20.
    /// </summary>
    private static UpgradeData Upgrade(string id, FloatVariable driven, float baseValue, params float[] steps)
    {
        var b = Var(id + "Base");
        b.Value = baseValue;
        var u = DataAsset.Create<UpgradeData>(id);
        u._upgradeID = id;
        u._baseValue = b;
        u._valueToUpgrade = driven;
        u._upgrades = steps.Select((v, i) => new Upgrade { Cost = 10 * (i + 1), UpgradedValue = v, SetType = ValueSetType.set }).ToArray();
        return u;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local to the parent, so under the rig an x offset would be stretched as well.
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>World centre of the pushing zone, at ground level.</summary>
    public Vector3 ZoneFloor => new(ZoneBox.Transform.Position.X, 0f, ZoneBox.Transform.Position.Z);

    /// <summary>
    /// Falls by one step per removal through a short fade, so tests wait about 0.6 s before they
    /// read it.
    /// </summary>
    public float Gauge => Material.GetFloat("Fill_Value_Ref");
    public float Blink => Material.GetFloat("Struggling_Color_Activation_Ref");

    /// <summary>A human already running, placed on the floor of the pushing zone: its collider comes on inside it.</summary>
    public NPC HumanInZone(float hitResistance = 1f)
    {
        var npc = Crowd.SpawnRunning(ZoneFloor, hitResistance);
        // Gives the physics time to report the entry, so the human is already attached to the zone
        // when this returns. The default resistance 1 equals the base strength and opens no push;
        // 1.5 does.
        Frames(2);
        return npc;
    }

    /// <summary>Removes a human as a worm does; the weapon counts the removal.</summary>
    public void Remove(NPC npc) => npc.HandleWormEat();

    public void Frames(int n) => Crowd.Frames(n);
    public void Seconds(float s) => Crowd.Seconds(s);

    public void Dispose() => Crowd.Dispose();
}
