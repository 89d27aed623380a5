/*
 * Builds the level that tests of human actors run in, and spawns and steps those actors. The
 * constructor makes the host first, then the shared assets, the ground and last the template,
 * which is wired to all of them. Spawn copies the template, and SpawnRunning also waits until the
 * copy is chasing. Tests read or raise the public channels to watch or steer the humans, advance
 * time with Frames or Seconds, and dispose the fixture to close the host and remove its data
 * folder.
 */
using Vellix.LevelManagement;
using Tessel.Navigation;
using Tessel.Physics;
using Tessel.Tweening;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

/// <summary>
/// A flat level for humans: a ground box on the ground layer, the channels and variables a human
/// is wired to, and a template built in code. Frames are one physics step long (0.02 s) unless a
/// test says otherwise.
/// </summary>
public sealed class CrowdFixture : IDisposable
{
    public const float Dt = 0.02f;
    public const float Speed = 175f;         // 3.5 m/s at 50 steps per second
    /// <summary>
    /// Goes into every setup and also sets how long SpawnRunning waits, so changing it keeps the
    /// two in step.
    /// </summary>
    public const float EnableWait = 0.5f;
    public const float GetUpWait = 1f;

    public readonly Host Host;
    public readonly string DataFolder;
    public readonly Vector3Variable PlayerPosition;
    public readonly VX_GameStateVariable GameState;
    public readonly GameObjectList ActiveNpcs;
    public readonly BoolVariable TutorialActive;
    public readonly NPCEvent OnNPCDead;
    public readonly VX_GameStateEvent OnGameStateUpdate;
    public readonly WeaponPushEvent PushStart, PushEnd;
    public readonly PanelUIEvent OpenPanel, ClosePanel;
    public readonly VoidEvent HideTutorial;
    public readonly GameObject Ground;
    public readonly GameObject Container;
    /// <summary>
    /// Not readonly, so a test can put in a template of another type or colour; Spawn uses
    /// whichever is here when it is called.
    /// </summary>
    public GameObject Template;

    public CrowdFixture(float groundSize = 60f)
    {
        DataFolder = TestHost.NewFolder("wormfeed-crowd");
        Host = new Host(1, DataFolder) { RethrowHookExceptions = true };
        Host.GetSystem<TweenSystem>();
        PlayerPosition = DataAsset.Create<Vector3Variable>("PlayerPosition");
        GameState = DataAsset.Create<VX_GameStateVariable>("GameState");
        ActiveNpcs = DataAsset.Create<GameObjectList>("ActiveNpcs");
        TutorialActive = DataAsset.Create<BoolVariable>("TutorialActive");
        OnNPCDead = DataAsset.Create<NPCEvent>("NPCDead");
        OnGameStateUpdate = DataAsset.Create<VX_GameStateEvent>("GameStateUpdate");
        PushStart = DataAsset.Create<WeaponPushEvent>("PushStart");
        PushEnd = DataAsset.Create<WeaponPushEvent>("PushEnd");
        OpenPanel = DataAsset.Create<PanelUIEvent>("OpenPanel");
        ClosePanel = DataAsset.Create<PanelUIEvent>("ClosePanel");
        HideTutorial = DataAsset.Create<VoidEvent>("HideTutorial");
        // Has to be filled before the template is built, because Setup hands it on.
        Colors = NpcBuilder.Colors();

        Ground = new GameObject("Ground") { Layer = ActorLayers.Ground };
        // The box is 1 high and centred at -0.5, so its top lies at height 0 and humans can be
        // placed at y = 0.
        Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 1f, groundSize);
        Ground.AddComponent<NavMeshSurface>().WalkableLayers = LayerMask.Of(ActorLayers.Ground);
        Container = new GameObject("Pool");
        // Comes last, since Setup copies the references held by the fields at that moment; any
        // channel assigned later would reach the template as null.
        Template = BuildTemplate();
    }

    public readonly MaterialColorDataContainer Colors;

    /// <summary>
    /// Makes a new setup on each call but always with this fixture's own variables and channels, so
    /// humans from different templates still share them.
    /// </summary>
    public NPCSetup Setup(NPCType type = NPCType.normal, ColorID color = ColorID.red) => new()
    {
        NpcType = type,
        ColorID = color,
        ColorContainer = Colors,
        MovementSpeed = Speed,
        RotationSpeed = 10f,
        GetUpWaitTime = GetUpWait,
        FallAnimationDuration = 0.2f,
        GetUpAnimationDuration = 0.2f,
        FallenGroundHeight = 0.3f,
        EnableAIWaitTime = EnableWait,
        PlayerPosition = PlayerPosition,
        GameState = GameState,
        ActiveNpcs = ActiveNpcs,
        TutorialActive = TutorialActive,
        OnNPCDead = OnNPCDead,
        OnGameStateUpdate = OnGameStateUpdate,
        OnWeaponPushStart = PushStart,
        OnWeaponPushEnd = PushEnd,
        OnOpenPanelUI = OpenPanel,
        OnClosePanelUI = ClosePanel,
        OnHideTutorial = HideTutorial,
    };

    public GameObject BuildTemplate(NPCType type = NPCType.normal, ColorID color = ColorID.red) => NpcBuilder.BuildTemplate(Host, "human", Setup(type, color));

    /// <summary>A human placed under the container at <paramref name="at"/> and registered as a pool would.</summary>
    public NPC Spawn(Vector3 at, float hitResistance = 1f, int sellingValue = 1)
    {
        var go = GameObject.Instantiate(Template, Container.Transform);
        // The position is local to the container, which the constructor leaves at the origin, so
        // it equals the world position as long as no test moves the container.
        go.Transform.LocalPosition = at;
        var npc = go.GetComponent<NPC>()!;
        npc.InitNPCSpawnData(new NPCData { SellingValue = sellingValue, WeaponPushEventData = new WeaponPushEventData { HitResistance = hitResistance } });
        return npc;
    }

    /// <summary>Spawns and steps until the human chases (its wait is over) with full speed.</summary>
    public NPC SpawnRunning(Vector3 at, float hitResistance = 1f)
    {
        var npc = Spawn(at, hitResistance);
        // 0.5 s at 0.02 s a step is 25 frames; the two extra carry the human past the end of its
        // wait, even if the division is cut down to a lower whole number.
        Frames((int)(EnableWait / Dt) + 2);
        // Only the event is raised; the GameState variable keeps its value, so a test that relies
        // on it must set it itself.
        OnGameStateUpdate.Raise(VX_GameState.Playing);
        // Fails here, in the helper, if the human is not chasing yet, before a test draws
        // conclusions from one that stands still.
        Assert.True(npc.AIEnabled);
        return npc;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.Step(Dt); }
    /// <summary>
    /// Rounds to the nearest step, so a float quotient just under a whole number loses no frame:
    /// 0.5 s gives 25. Anything under half a step gives none.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>A trigger box with a tag, on no body (static), placed at <paramref name="at"/>.</summary>
    public GameObject TaggedTrigger(string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// The host goes first because it was given the folder to work with. The folder is checked for,
    /// since deleting a missing directory throws.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
