using Tessel.Animation;
using Tessel.Navigation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.Tests.actors;
using Wormfeed.Game.Art;

namespace Wormfeed.Game.Tests.economy;

/// <summary>
/// A level with one gate group on the humans' flat ground: an enclosure x ∈ [-2.2, 2.2],
/// z ∈ [4, 10] open towards -z, its opening shut by the gate's closed doors at z = 4, a gate area
/// filling it, the open door leaves (walls) along its sides, and the pad in front at (0, 0, 0).
/// The gate group's sibling index and the level index are chosen per test. A kinematic player
/// (a body collider and a trigger, as the real one) walks on and off the pad; an unlock button
/// listens to the pad channels and pays from a coin balance.
/// </summary>
public sealed class GateFixture : IDisposable
{
    public readonly CrowdFixture Crowd;
    public readonly UnlockAreaEvent Pressed, Released;
    public readonly MessageEvent ShowMessage;
    public readonly IntVariable Coins, LevelIndex;
    public readonly List<UIMessageType> Toasts = new();
    public readonly UnlockButtonUI Button;
    public readonly GameObject Player;

    public GameObject Level = null!;
    public UnlockArea Pad = null!;
    public Gate Gate = null!;
    public GateArea Area = null!;
    public Animator GateAnimator = null!;

    public GateFixture()
    {
        Crowd = new CrowdFixture();
        Pressed = DataAsset.Create<UnlockAreaEvent>("UnlockAreaPressed");
        Released = DataAsset.Create<UnlockAreaEvent>("UnlockAreaReleased");
        ShowMessage = DataAsset.Create<MessageEvent>("ShowMessage");
        ShowMessage.Register(Toasts.Add);
        Coins = DataAsset.Create<IntVariable>("Coins");
        LevelIndex = DataAsset.Create<IntVariable>("LevelIndex");

        var ui = new GameObject("UnlockButton");
        Button = ui.AddComponent<UnlockButtonUI>();
        Button._descriptionText = new GameObject("Caption").AddComponent<Tessel.UI.Text>();
        var badge = new GameObject("Badge");
        Button._purchaseCostText = new GameObject("Price").AddComponent<Tessel.UI.Text>();
        Button._purchaseCostText.Transform.SetParent(badge.Transform, keepWorld: false);
        Button._onUnlockAreaPressed = Pressed;
        Button._onUnlockAreaReleased = Released;
        Button._onShowAlert = ShowMessage;
        Button._currencyToCheck = Coins;

        Player = new GameObject("Player");
        Player.Transform.Position = new Vector3(0f, 0f, -8f);
        Player.AddComponent<Rigidbody>().IsKinematic = true;
        var body = Player.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f; body.Height = 1.9f; body.Center = new Vector3(0f, 0.95f, 0f);
        var reach = Player.AddComponent<SphereCollider>();
        reach.Radius = 0.75f; reach.Center = new Vector3(0f, 0.95f, 0f); reach.IsTrigger = true;
        // Only its presence matters: the pad knows the player by it.
        Player.AddComponent<PlayerController>().Enabled = false;
    }

    /// <summary>Builds the level (its gate group at <paramref name="sibling"/>) for <paramref name="levelIndex"/> and runs its first frame.</summary>
    public void BuildLevel(int levelIndex = 1, int sibling = 0, int price = 30, Unlockable? thing = null)
    {
        LevelIndex.Value = levelIndex;
        Level = new GameObject("Level");
        for (int i = 0; i < sibling; i++) Child(Level, "Filler" + i);

        var group = Child(Level, "GateGroup");
        var enclosure = Child(group, "Enclosure");
        StaticBox(enclosure, "Left", new Vector3(-2.5f, 1f, 7f), new Vector3(0.6f, 2f, 6.6f));
        StaticBox(enclosure, "Right", new Vector3(2.5f, 1f, 7f), new Vector3(0.6f, 2f, 6.6f));
        StaticBox(enclosure, "Back", new Vector3(0f, 1f, 10.3f), new Vector3(5.6f, 2f, 0.6f));

        var gateGo = Child(group, "Gate");
        gateGo.SetActive(false);
        Gate = gateGo.AddComponent<Gate>();
        var model = gateGo.AddComponent<ModelRenderer>();
        model.Model = Models.Gate();
        GateAnimator = gateGo.AddComponent<Animator>();
        GateAnimator.ControllerName = "door";
        GateAnimator.Renderer = model;
        Gate._animator = GateAnimator;
        Gate._renderer = model;

        var doors = StaticBox(gateGo, "ClosedDoors", new Vector3(0f, 1f, 4f), new Vector3(4.4f, 2f, 0.3f));
        doors.AddComponent<NavMeshObstacle>().Size = new Vector3(4.4f, 2f, 0.3f);
        Gate._closedDoors = doors;
        var walls = Child(gateGo, "Walls");
        foreach (float x in new[] { -2f, 2f })
        {
            var leaf = StaticBox(walls, x < 0 ? "LeafL" : "LeafR", new Vector3(x, 1f, 5f), new Vector3(0.2f, 2f, 2f));
            leaf.AddComponent<NavMeshObstacle>().Size = new Vector3(0.2f, 2f, 2f);
            leaf.AddComponent<ObstacleWall>();
        }
        Gate._wallsParent = walls.Transform;

        var areaGo = Child(group, "GateArea");
        areaGo.SetActive(false);
        var trigger = areaGo.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        Area = areaGo.AddComponent<GateArea>();
        Area.Configure(new Vector3(0f, 1f, 7.2f), new Vector3(4.2f, 2f, 5.6f), trigger, null);
        Gate._gateArea = Area;

        var padGo = Child(group, "Pad");
        padGo.SetActive(false);
        var padTrigger = padGo.AddComponent<BoxCollider>();
        padTrigger.IsTrigger = true;
        padTrigger.Size = new Vector3(2f, 1f, 2f);
        padTrigger.Center = new Vector3(0f, 0.5f, 0f);
        Pad = padGo.AddComponent<UnlockArea>();
        Pad._unlockAreaType = thing == null ? UnlockAreaType.gate : UnlockAreaType.trap;
        Pad._unlockable = thing ?? Gate;
        Pad._onUnlockAreaPressed = Pressed;
        Pad._onUnlockAreaReleased = Released;
        Pad._purchaseCost = new IntReference(price);
        Pad._currentLevel = LevelIndex;

        areaGo.SetActive(true);
        gateGo.SetActive(true);
        padGo.SetActive(true);
        Crowd.Frames(1);
    }

    /// <summary>Takes the level down (its pads store their state) and runs a frame.</summary>
    public void UnloadLevel()
    {
        GameObject.Destroy(Level);
        Crowd.Frames(1);
    }

    public void StepOnPad() { Player.Transform.Position = Vector3.Zero; Crowd.Frames(2); }
    public void StepOffPad() { Player.Transform.Position = new Vector3(0f, 0f, -8f); Crowd.Frames(2); }

    /// <summary>Clicks the unlock button and waits until its call has run.</summary>
    public void Click()
    {
        Button.OnButtonClick();
        Crowd.Seconds(0.4f);
    }

    public NavPath PathFromInside()
    {
        var path = new NavPath(32);
        Navigation.CalculatePath(new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, -6f), path);
        return path;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        return go;
    }

    private static GameObject StaticBox(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var go = Child(parent, name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public void Dispose() => Crowd.Dispose();
}
