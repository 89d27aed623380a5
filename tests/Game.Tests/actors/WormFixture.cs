/*
 * Builds a complete worm in code on top of a CrowdFixture, which owns the host, the clock and the
 * humans. A test places humans with Human, moves time on with Frames, Seconds or Until, and then
 * reads the worm, its coins and the recorded events. The constructor registers its listeners and
 * fills in the worm's fields before it runs one frame, because in that frame the worm takes its
 * colour, announces itself and fills its coin pool. Tests therefore start with a worm that is
 * ready and idle.
 */
using Tessel.Animation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.Art;

namespace Wormfeed.Game.Tests.actors;

/// <summary>
/// A worm at the origin on the humans' flat level: a 4 × 3 × 4 eat area around its hole, its mouth
/// and spit origin above it, and a spit area 6 units behind it (outside the eat area). Records the
/// deaths and the start-of-eating notices with the time they came.
/// </summary>
public sealed class WormFixture : IDisposable
{
    /// <summary>
    /// Counted from the moment the worm starts eating, the bite ends at 0.5 s and the first coin
    /// comes at 0.5 + 1 = 1.5 s, with further coins 0.3 s apart. A meal of two paid humans ends one
    /// wait after the last coin, at 1.5 + 2 × 0.3 = 2.1 s, give or take the whole frames on which
    /// waits end.
    /// </summary>
    public const float BiteWait = 0.5f;
    public const float ChewTime = 1f;
    public const float SpitWait = 0.3f;
    public static readonly Vector3 SpitCentre = new(0f, 0f, -6f);
    public static readonly Vector3 Mouth = new(0f, 2.5f, 0.5f);

    public readonly CrowdFixture Crowd;
    public readonly VoidEvent StartEating;
    public readonly WormIndicatorEvent Announce;
    public readonly List<float> StartEatingTimes = new();
    public readonly List<NPC> Deaths = new();
    public readonly List<Worm> Announced = new();
    public readonly Worm Worm;
    public readonly ParticleSystem Blood;
    public readonly Animator Animator;

    public WormFixture(ColorID color = ColorID.red)
    {
        Crowd = new CrowdFixture();
        var host = Crowd.Host;
        StartEating = DataAsset.Create<VoidEvent>("WormStartEating");
        StartEating.Register(() => StartEatingTimes.Add((float)host.Clock.ScaledTime));
        Announce = DataAsset.Create<WormIndicatorEvent>("WormIndicator");
        Announce.Register(Announced.Add);
        Crowd.OnNPCDead.Register(Deaths.Add);

        var root = new GameObject("Worm");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, keepWorld: false);
        var renderer = model.AddComponent<ModelRenderer>();
        renderer.Model = Models.Worm();
        Animator = model.AddComponent<Animator>();
        Animator.ControllerName = "worm";
        Animator.Renderer = renderer;
        Blood = model.AddComponent<ParticleSystem>();
        // Kept from starting by itself, so that IsPlaying tells a test whether a meal set off the
        // blood.
        Blood.PlayOnEnable = false;

        var areaGo = new GameObject("EatArea");
        areaGo.Transform.SetParent(root.Transform, keepWorld: false);
        var box = areaGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 3f, 4f);
        // Half the height of 3 lifts the box to stand on the ground: y runs from 0 to 3, x and z
        // from -2 to 2.
        box.Center = new Vector3(0f, 1.5f, 0f);
        var spit = areaGo.AddComponent<GizmoArea>();
        spit._center = SpitCentre;
        // Around z = -6 this covers z from -7 to -5, three units clear of the eat box, which ends
        // at z = -2.
        spit._size = new Vector3(2f, 0f, 2f);
        var area = areaGo.AddComponent<EatArea>();
        area._spitArea = spit;

        var mouth = new GameObject("Mouth");
        mouth.Transform.SetParent(root.Transform, keepWorld: false);
        mouth.Transform.LocalPosition = Mouth;

        Worm = root.AddComponent<Worm>();
        // These must be set before the frame at the end of the constructor. The list of active
        // humans is not among them; a test that wants coins made as humans arrive sets _activeNpcs
        // itself.
        Worm._wormColor = color;
        Worm._mainColorsContainer = Crowd.Colors;
        Worm._mainRenderer = renderer;
        Worm._eatArea = area;
        Worm._currencyTemplate = CoinTemplate(host);
        Worm._spitOriginPosition = mouth.Transform;
        Worm._mouthDestination = mouth.Transform;
        Worm._bloodVFX = Blood;
        Worm._animator = Animator;
        Worm._eatAnimationWaitTime = new FloatReference(BiteWait);
        Worm._chewingTime = new FloatReference(ChewTime);
        Worm._spitWaitTime = new FloatReference(SpitWait);
        Worm._onSpawWormIndicator = Announce;
        Worm._onWormStartEating = StartEating;
        Crowd.Frames(1);
    }

    private static CurrencyObject CoinTemplate(Host host)
    {
        var go = new GameObject("Coin");
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var coin = go.AddComponent<CurrencyObject>();
        coin._currencyData = DataAsset.Create<CurrencyData>("coins");
        var template = host.MakeTemplate(go);
        // Only the template is needed from here on; the source would otherwise stay in the scene
        // as a loose coin.
        GameObject.Destroy(go);
        return template.GetComponent<CurrencyObject>()!;
    }

    private readonly Dictionary<ColorID, GameObject> _templates = new();

    public float Now => (float)Crowd.Host.Clock.ScaledTime;

    /// <summary>A human of <paramref name="color"/> placed at <paramref name="at"/>; it reports itself to areas once its wait is over.</summary>
    public NPC Human(ColorID color, Vector3 at, int sellingValue = 1)
    {
        // A template is built the first time its colour is asked for and reused after that. Spawn
        // works from Crowd.Template, so it is set on each call, or a pink human could come out in
        // the colour of the one before.
        if (!_templates.TryGetValue(color, out var t)) _templates[color] = t = Crowd.BuildTemplate(NPCType.normal, color);
        Crowd.Template = t;
        return Crowd.Spawn(at, sellingValue: sellingValue);
    }

    /// <summary>The coins lying out of the pool, with their values, in pool order.</summary>
    public List<CurrencyObject> SpatCoins()
    {
        var list = new List<CurrencyObject>();
        foreach (var go in Worm.CurrencyPool!.Pool)
            if (go.ActiveSelf) list.Add(go.GetComponent<CurrencyObject>()!);
        return list;
    }

    public void Frames(int n) => Crowd.Frames(n);
    public void Seconds(float s) => Crowd.Seconds(s);

    /// <summary>Steps until <paramref name="condition"/> holds (at most <paramref name="maxSeconds"/>), and returns the time.</summary>
    public float Until(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)(maxSeconds / CrowdFixture.Dt);
        // The condition is tested before each step, so one that already holds returns at once
        // without moving time. It is evaluated again in the assertion, which also covers the last
        // step, so it should have no side effects. The returned time is that of a whole frame,
        // hence the tolerances of a frame or more in the tests.
        for (int i = 0; i < frames && !condition(); i++) Crowd.Frames(1);
        Assert.True(condition(), "the condition never held");
        return Now;
    }

    public void Dispose() => Crowd.Dispose();
}
