/*
 * Provides the world for player tests and the means to drive it. The constructor creates the host,
 * the shared variables and events, the ground and the joystick; Spawn then builds a player wired
 * to those same assets, so a test can set a value or listen to an event from outside. Player,
 * Trail and CoinTargets are filled only by Spawn, which must come before Position and ActiveCoins
 * are used. Tests move time with Frames, Seconds or Drag, and Dispose ends the host and removes
 * its folder.
 */
using Vellix.LevelManagement;
using Tessel.Physics;
using Tessel.Rendering;
using Tessel.Tweening;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

/// <summary>
/// A 20 × 20 ground square on the ground layer, a floating joystick on a canvas, and the player
/// built in code with the layout of its content template: three movement probes ahead, four
/// dropped-coin targets around, a solid capsule and a trigger sphere for humans. Frames are one
/// physics step long (0.02 s). The host keeps its preference store in a folder of its own.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>6 m/s at a full drag (joystick speed 0.5) and 50 steps per second.</summary>
    public const float Speed = 600f;
    public const int LostPerHit = 5;
    /// <summary>
    /// Half the side of the ground: its edges lie at -10 and 10 on x and z.
    /// </summary>
    public const float GroundHalf = 10f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder name is ready when the
    /// host is created with it.
    /// </summary>
    private readonly string _dataFolder = TestHost.NewFolder("wf-player");
    public readonly Host Host;
    public readonly FloatVariable JoySpeed, MovementSpeed, WeaponStrength;
    public readonly Vector2Variable JoyVector;
    public readonly Vector3Variable PlayerPosition;
    public readonly IntVariable MoneyLostPerHit, Balance;
    public readonly BoolVariable UIOpen;
    public readonly VX_GameStateVariable GameState;
    public readonly VoidEvent LevelLoaded, LevelWin, TouchStarted, TouchFinished;
    public readonly WeaponPushEvent PushStart, PushEnd;
    public readonly GameObjectEvent SetFollowCamera;
    public readonly PowerEvent PowerStarted, PowerEnded;
    public readonly CurrencyData Coins;
    public readonly CurrencyObjectEvent CoinPickup;
    public readonly GameObject Ground;
    public readonly Joystick Stick;
    /// <summary>
    /// Null until Spawn has run; a second Spawn replaces it, along with the trail and the coin
    /// targets.
    /// </summary>
    public PlayerController Player = null!;
    public GameObject? Trail;
    public PlayerGroundCheck[] CoinTargets = Array.Empty<PlayerGroundCheck>();

    public PlayerFixture()
    {
        Host = new Host(1, _dataFolder) { RethrowHookExceptions = true };
        // The returned system is not used; only the effect of asking the host for it matters.
        Host.GetSystem<TweenSystem>();
        JoySpeed = DataAsset.Create<FloatVariable>("JoySpeed");
        JoyVector = DataAsset.Create<Vector2Variable>("JoyVector");
        MovementSpeed = DataAsset.Create<FloatVariable>("MovementSpeed");
        MovementSpeed.Value = Speed;
        WeaponStrength = DataAsset.Create<FloatVariable>("WeaponStrength");
        WeaponStrength.Value = 1f;
        PlayerPosition = DataAsset.Create<Vector3Variable>("PlayerPosition");
        MoneyLostPerHit = DataAsset.Create<IntVariable>("MoneyLostPerHit");
        MoneyLostPerHit.Value = LostPerHit;
        UIOpen = DataAsset.Create<BoolVariable>("UIOpen");
        GameState = DataAsset.Create<VX_GameStateVariable>("GameState");
        GameState.Value = VX_GameState.Playing;
        LevelLoaded = DataAsset.Create<VoidEvent>("LevelLoaded");
        LevelWin = DataAsset.Create<VoidEvent>("LevelWin");
        TouchStarted = DataAsset.Create<VoidEvent>("TouchStarted");
        TouchFinished = DataAsset.Create<VoidEvent>("TouchFinished");
        PushStart = DataAsset.Create<WeaponPushEvent>("PushStart");
        PushEnd = DataAsset.Create<WeaponPushEvent>("PushEnd");
        SetFollowCamera = DataAsset.Create<GameObjectEvent>("SetFollowCamera");
        PowerStarted = DataAsset.Create<PowerEvent>("PowerStarted");
        PowerEnded = DataAsset.Create<PowerEvent>("PowerEnded");
        CoinPickup = DataAsset.Create<CurrencyObjectEvent>("CoinPickup");
        Balance = DataAsset.Create<IntVariable>("CoinsBalance");
        Coins = DataAsset.Create<CurrencyData>("Coins");
        // The currency keeps its amount in Balance and reports through that variable's own change
        // event, so tests can read or set the coins through Balance alone.
        Coins.ValueVariable = Balance;
        Coins.OnValueChanged = Balance.Changed;
        Coins.CurrencyId = CurrencyID.coins;

        Ground = new GameObject("Ground") { Layer = ActorLayers.Ground };
        // The box is 1 high, so a centre at -0.5 puts its upper face at y = 0, the height at which
        // players and humans stand.
        Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(2 * GroundHalf, 1f, 2 * GroundHalf);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stickObject = new GameObject("Joystick");
        // Kept inactive until its canvas, variables and events are assigned, so the joystick does
        // not start up with empty fields.
        stickObject.SetActive(false);
        stickObject.Transform.SetParent(canvas.Transform);
        stickObject.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(128, 128), pivotAt: new Vector2(0.5f, 0.5f));
        stickObject.AddComponent<Image>().Enabled = false;
        Stick = stickObject.AddComponent<Joystick>();
        Stick.canvas = canvas.AddComponent<RectTransform>();
        Stick.joySpeed = JoySpeed;
        Stick.joyVector = JoyVector;
        Stick.touchStarted = TouchStarted;
        Stick.touchFinished = TouchFinished;
        stickObject.SetActive(true);
    }

    /// <summary>Builds the player at <paramref name="at"/>; <paramref name="configure"/> may change fields before its first frame.</summary>
    public PlayerController Spawn(Vector3 at = default, float rotationSpeed = 0f, Action<PlayerController>? configure = null)
    {
        var root = new GameObject("Player");
        // Inactive while it is put together: the components start only at SetActive(true) below,
        // when all references are set and configure has had its turn.
        root.SetActive(false);
        root.Transform.Position = at;
        var rb = root.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, so the capsule's foot is at the object's origin and the player
        // stands on the ground when placed at y = 0.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var trigger = root.AddComponent<SphereCollider>();
        // Wider than the solid capsule by 0.7 - 0.4 = 0.3, so a human is noticed before the bodies
        // touch.
        trigger.Radius = 0.7f;
        trigger.Center = new Vector3(0f, 0.9f, 0f);
        trigger.IsTrigger = true;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Capsule(0.4f, 1.8f);
        renderer.SharedMaterial = new Material("player", Color.White);
        Trail = new GameObject("Trail");
        Trail.Transform.SetParent(root.Transform, keepWorld: false);

        // The probes sit ahead of the capsule, whose radius is 0.4. Running straight along +z, the
        // front one at 0.8 passes the ground's edge at 10 when the player is at 9.2, before his
        // body gets there.
        var probes = new[] { Probe(root, "ProbeFront", new Vector3(0f, 0.5f, 0.8f)), Probe(root, "ProbeLeft", new Vector3(-0.35f, 0.5f, 0.7f)), Probe(root, "ProbeRight", new Vector3(0.35f, 0.5f, 0.7f)) };
        // The order is back, left, right, front. The player is given this same array, so a test
        // can match a dropped coin to its target by index.
        CoinTargets = new[]
        {
            Probe(root, "CoinTargetBack", new Vector3(0f, 0.5f, -1.8f)), Probe(root, "CoinTargetLeft", new Vector3(-1.6f, 0.5f, -0.8f)),
            Probe(root, "CoinTargetRight", new Vector3(1.6f, 0.5f, -0.8f)), Probe(root, "CoinTargetFront", new Vector3(0f, 0.5f, 1.8f)),
        };

        var p = root.AddComponent<PlayerController>();
        // Bound to the variable and not to a fixed number, so a test can change MovementSpeed
        // after the spawn; the rotation speed below is a constant for this player.
        p._playerMovementSpeed = new FloatReference { mode = ReferenceMode.Variable, variable = MovementSpeed };
        p._playerRotationSpeed = new FloatReference(rotationSpeed);
        p._rigidbody = rb;
        p._renderer = renderer;
        p._joySpeed = JoySpeed;
        p._joyVector = JoyVector;
        p._playerPosition = PlayerPosition;
        p._movementGroundChecks = probes;
        p._currencyTemplate = CoinTemplate();
        p._droppedCoinsTargets = CoinTargets;
        p._currencyToLose = Coins;
        p._speedTrailVFX = Trail;
        p._gameState = GameState;
        p._weaponStrength = WeaponStrength;
        p._moneyLostPerHit = MoneyLostPerHit;
        p._UIOpen = UIOpen;
        p._onLevelLoaded = LevelLoaded;
        p._onLevelWin = LevelWin;
        p._onWeaponPushStart = PushStart;
        p._onWeaponPushEnd = PushEnd;
        p._onSetFollowCamera = SetFollowCamera;
        p._onStartPower = PowerStarted;
        p._onEndPower = PowerEnded;
        p._onMovementSpeedChanged = MovementSpeed.Changed;
        // Runs after the wiring, so it can replace any field set above, and before activation, so
        // the player starts with the replacement.
        configure?.Invoke(p);
        root.SetActive(true);
        Player = p;
        return p;
    }

    /// <summary>
    /// Places a ground check at a point local to the player, so it moves and turns with him. Its
    /// mask holds the ground layer alone, so a human or coin on another layer does not count as
    /// ground.
    /// </summary>
    private static PlayerGroundCheck Probe(GameObject root, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, keepWorld: false);
        go.Transform.LocalPosition = local;
        var probe = go.AddComponent<PlayerGroundCheck>();
        probe._whatIsGround = LayerMask.Of(ActorLayers.Ground).Value;
        return probe;
    }

    /// <summary>
    /// Makes the coin the player drops copies of. It is wired while inactive, turned into a
    /// template, and the source is destroyed afterwards so that no stray coin is left in the scene;
    /// the template itself is switched on.
    /// </summary>
    private CurrencyObject CoinTemplate()
    {
        var coin = new GameObject("Coin");
        coin.SetActive(false);
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.Radius = 0.4f;
        trigger.IsTrigger = true;
        var c = coin.AddComponent<CurrencyObject>();
        c._currencyData = Coins;
        c._playerPosition = PlayerPosition;
        c._onCurrencyObjectPickup = CoinPickup;
        c._onLevelWin = LevelWin;
        // Attraction is off, so coins are not drawn to the player and a test can check where they
        // were dropped.
        c._attractedByPlayer = false;
        var template = Host.MakeTemplate(coin);
        template.SetActive(true);
        GameObject.Destroy(coin);
        return template.GetComponent<CurrencyObject>()!;
    }

    /// <summary>A stand-in human: a static box whose object carries an unwired <see cref="NPC"/>, placed at <paramref name="at"/>.</summary>
    public GameObject Human(Vector3 at)
    {
        var go = new GameObject("Human");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        // Centred at half its height, so the box stands on the given point and reaches up 1.8.
        go.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<NPC>();
        return go;
    }

    /// <summary>
    /// Yields the pool's coins that are in play and passes over the inactive ones. It is evaluated
    /// while being enumerated, so a list is needed to compare coins before and after a step.
    /// </summary>
    public IEnumerable<CurrencyObject> ActiveCoins()
    {
        foreach (var go in Player.CoinPool!.Pool)
            if (go.ActiveSelf) yield return go.GetComponent<CurrencyObject>()!;
    }

    public Vector3 Position => Player.Transform.Position;

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.Step(Dt); }
    /// <summary>
    /// Rounded and not cut off, because a division such as 0.3 / 0.02 may come out just under 15
    /// and would lose a frame. Times below half a step give no frame at all.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Presses the finger at the screen's centre and drags it by <paramref name="drag"/> pixels.</summary>
    public void Drag(Vector2 drag)
    {
        // The press gets a frame of its own, so the joystick has its starting point before the
        // finger moves. A call thus takes two frames, 0.04 s, and leaves the finger down, so the
        // drag goes on until the test releases it.
        var centre = Host.Input.ScreenSize / 2f;
        Host.PointerDown(centre);
        Frames(1);
        Host.PointerMove(centre + drag);
        Frames(1);
    }

    public void Dispose()
    {
        // The host goes first because it keeps its preference store in the folder. An IOException
        // while deleting is swallowed, so a file still in use leaves the folder behind but does
        // not fail the test.
        Host.Dispose();
        try { if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }
}
