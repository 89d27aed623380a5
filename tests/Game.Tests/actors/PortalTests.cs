/*
 * Plays whole teleports in a simulated crowd level and checks, at chosen moments, where a human
 * is, how large it is and which effects are playing. BuildPair makes both portals with MakePortal,
 * fills in an inactive handler and switches that on last. The teleport tests then spawn a human
 * inside the in portal's trigger and advance the fixture's clock; the human is caught only once
 * its own collider comes on, so all later times count from there. AssertLandedInOutArea is their
 * shared end check.
 */
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

/// <summary>A portal pair on the flat crowd level: the in portal at (−6, 0, 0), the out portal at (6, 0, 6) under an offset parent.</summary>
public class PortalTests
{
    private sealed class Pair
    {
        public PortalHandler Handler = null!;
        public Portal In = null!, Out = null!;
        public ParticleSystem InFx = null!, OutFx = null!;
        public Vector3 OutPoint;
    }

    /// <summary>
    /// Four units beyond the out portal at z 6, so a human left standing at the portal fails the
    /// landing check, which begins at z 8.95.
    /// </summary>
    private static readonly Vector3 OutAreaCenter = new(6f, 0f, 10f);

    private static Portal MakePortal(PortalType type, Vector3 at, Transform? parent)
    {
        var go = new GameObject(type.ToString());
        // Inactive while it is put together, so the portal's start-up code first runs with its
        // type, point and looks already set. The caller has to switch it on.
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        // A world position, set after parenting, so the parent's shift and quarter turn do not
        // move the portal away from the requested spot.
        go.Transform.Position = at;
        var point = new GameObject("Point");
        point.Transform.SetParent(go.Transform, false);
        point.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var portal = go.AddComponent<Portal>();
        portal._portalType = type;
        portal._portalMovementPoint = point.Transform;
        portal._inPortalVisual = new GameObject("InLook");
        portal._inPortalVisual.Transform.SetParent(go.Transform, false);
        portal._outPortalVisual = new GameObject("OutLook");
        portal._outPortalVisual.Transform.SetParent(go.Transform, false);
        var fx = new GameObject("Fx");
        fx.Transform.SetParent(go.Transform, false);
        fx.AddComponent<ParticleSystem>().PlayOnEnable = false;
        // Only the in portal gets a trigger. At (−6, 0, 0) its box covers x −7 to −5, z −1 to 1
        // and heights 0 to 2, which holds the spawn points used below.
        if (type == PortalType.in_portal)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.Center = new Vector3(0f, 1f, 0f);
            box.IsTrigger = true;
            go.AddComponent<PortalInArea>();
        }
        return portal;
    }

    /// <summary>The pieces found by the handler itself (in area and effects inside the portals), as a level placing two portal templates leaves them.</summary>
    private static Pair BuildPair(CrowdFixture f, float teleport, float inDuration = 0.3f, float outDuration = 0.3f)
    {
        f.Host.MakeCurrent();
        var offset = new GameObject("Offset");
        offset.Transform.Position = new Vector3(3f, 0f, -2f);
        offset.Transform.LocalRotation = VMath.Euler(0f, 90f, 0f);
        var pair = new Pair
        {
            In = MakePortal(PortalType.in_portal, new Vector3(-6f, 0f, 0f), null),
            Out = MakePortal(PortalType.out_portal, new Vector3(6f, 0f, 6f), offset.Transform),
        };
        var areaGo = new GameObject("OutArea");
        var area = areaGo.AddComponent<GizmoArea>();
        area._center = OutAreaCenter;
        area._size = new Vector3(2f, 0f, 2f);
        var go = new GameObject("Portals");
        // The handler must wake after its fields are filled and both portals are active, so it is
        // switched on near the end.
        go.SetActive(false);
        var h = go.AddComponent<PortalHandler>();
        h._inPortal = pair.In;
        h._outPortal = pair.Out;
        h._outArea = area;
        h._teleportTime = new FloatReference(teleport);
        h._portalInDuration = new FloatReference(inDuration);
        h._portalOutDuration = new FloatReference(outDuration);
        pair.Handler = h;
        pair.In.GameObject.SetActive(true);
        pair.Out.GameObject.SetActive(true);
        pair.InFx = pair.In.GetComponentInChildren<ParticleSystem>()!;
        pair.OutFx = pair.Out.GetComponentInChildren<ParticleSystem>()!;
        pair.InFx.Stop();
        pair.OutFx.Stop();
        // Read in world space, so the offset parent and the point's half-unit drop are included:
        // (6, −0.5, 6).
        pair.OutPoint = pair.Out.PortalMovementPoint!.Position;
        go.SetActive(true);
        f.PlayerPosition.Value = new Vector3(0f, 0f, 25f);
        return pair;
    }

    /// <summary>
    /// The area reaches 1 to each side of its centre, and 0.05 is tolerance. Full scale and a
    /// running AI show that the exit move has finished, not merely that the position fits.
    /// </summary>
    private static void AssertLandedInOutArea(NPC npc)
    {
        var p = npc.Transform.Position;
        Assert.InRange(p.X, OutAreaCenter.X - 1.05f, OutAreaCenter.X + 1.05f);
        Assert.InRange(p.Z, OutAreaCenter.Z - 1.05f, OutAreaCenter.Z + 1.05f);
        Assert.Equal(Vector3.One, npc.Transform.LocalScale);
        Assert.True(npc.AIEnabled);
    }

    [Fact]
    public void A_human_walking_in_shrinks_into_the_in_portal_waits_at_the_out_portal_and_lands_in_the_out_area()
    {
        using var f = new CrowdFixture();
        var pair = BuildPair(f, teleport: 1f);
        var npc = f.Spawn(new Vector3(-6f, 0f, 0.3f));      // its collider switches on inside the in area
        f.Seconds(CrowdFixture.EnableWait + 0.1f);           // in since about 0.54 s
        Assert.False(npc.AIEnabled);
        Assert.True(pair.InFx.IsPlaying);

        // About 0.9 s after the spawn: the 0.3 s entry move ended near 0.84 s, but the teleport
        // time runs until about 1.54 s, so the human waits at the out point at zero scale.
        f.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, npc.Transform.LocalScale);
        Assert.True(Vector3.Distance(pair.OutPoint, npc.Transform.Position) < 1e-3f, $"at {npc.Transform.Position}, out point {pair.OutPoint}");
        Assert.False(pair.OutFx.IsPlaying);

        f.Seconds(0.7f);
        Assert.True(pair.OutFx.IsPlaying);
        f.Seconds(0.34f);
        AssertLandedInOutArea(npc);
    }

    [Fact]
    public void A_second_human_entering_while_the_first_is_on_its_way_is_teleported_on_its_own_clock()
    {
        using var f = new CrowdFixture();
        BuildPair(f, teleport: 1f);
        var first = f.Spawn(new Vector3(-6f, 0f, 0.3f));
        f.Seconds(0.4f);
        var second = f.Spawn(new Vector3(-6.4f, 0f, -0.3f));
        // At 1.95 s the first, caught near 0.54 s, has landed since about 1.84 s. The second
        // started 0.4 s later and lands near 2.24 s; a clock shared by both would break one of
        // these checks.
        f.Seconds(1.55f);                                     // the first is out, the second still waiting
        AssertLandedInOutArea(first);
        Assert.False(second.AIEnabled);
        f.Seconds(0.5f);
        AssertLandedInOutArea(second);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.1f)]
    public void A_teleport_time_not_longer_than_the_entry_move_still_lands_the_human_in_the_out_area(float teleport)
    {
        using var f = new CrowdFixture();
        BuildPair(f, teleport, inDuration: 0.3f);
        var npc = f.Spawn(new Vector3(-6f, 0f, 0.3f));
        f.Seconds(CrowdFixture.EnableWait + 1.2f);
        AssertLandedInOutArea(npc);
        // The warning is expected only for a strictly shorter time: 0.1 logs it, while 0.3, equal
        // to the entry move, does not.
        Assert.Equal(teleport < 0.3f, f.Host.Log.Contains("shorter than the entry move"));
    }

    [Theory]
    [InlineData(PortalType.in_portal, true, false)]
    [InlineData(PortalType.out_portal, false, true)]
    public void A_portal_shows_the_look_of_its_kind(PortalType type, bool inLook, bool outLook)
    {
        using var f = new CrowdFixture();
        var portal = MakePortal(type, Vector3.Zero, null);
        portal.GameObject.SetActive(true);
        // Both look objects start active, so the portal itself has to switch off the one that does
        // not belong to its type.
        f.Frames(1);
        Assert.Equal(inLook, portal._inPortalVisual!.ActiveSelf);
        Assert.Equal(outLook, portal._outPortalVisual!.ActiveSelf);
    }
}
