/*
 * Checks authored human content against tables of expected values, in two layers. The first test
 * loads each human template and compares its type, colour, collider, model and shadow with a row,
 * then compares shared traits with the normal human. The second builds spawn entries from kind
 * assets and calls ApplyKind, which fills the entry's type and its NPC record. The numbers mirror
 * the content, so tuning a human means changing its row here too.
 */
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.records;

/// <summary>The authored human kinds: templates that vary the normal human, and the per-kind values spawn entries name.</summary>
public class HumanKindTests
{
    /// <summary>
    /// Columns are path, type, colour, collider radius, model name and shadow radius. The pink and
    /// violet rows repeat the numbers of the red speedy and fatty, since those variants differ from
    /// them in colour alone.
    /// </summary>
    public static TheoryData<string, NPCType, ColorID, float, string, float> Templates => new()
    {
        { "humans/normal", NPCType.normal, ColorID.red, 0.35f, "human", 0.45f },
        { "humans/speedy", NPCType.speedy, ColorID.red, 0.3f, "human-speedy", 0.38f },
        { "humans/fatty", NPCType.fatty, ColorID.red, 0.5f, "human-fatty", 0.62f },
        { "humans/speedy-pink", NPCType.speedy, ColorID.pink, 0.3f, "human-speedy", 0.38f },
        { "humans/fatty-violet", NPCType.fatty, ColorID.violet, 0.5f, "human-fatty", 0.62f },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_kind_is_the_normal_human_with_its_own_size_model_and_type(string path, NPCType type, ColorID color, float radius, string model, float shadow)
    {
        using var host = TestHost.Create();
        var t = host.Content.LoadTemplate(path);
        var normal = host.Content.LoadTemplate("humans/normal");
        var npc = t.GetComponent<NPC>()!;
        Assert.Equal((type, color), (npc.NPCType, npc.ColorID));
        Assert.Equal(radius, t.GetComponent<CapsuleCollider>()!.Radius, 3);
        Assert.Equal(model, t.GetComponentInChildren<ModelRenderer>(true)!.Model!.Name);
        Assert.Equal(shadow, t.GetComponentInChildren<BlobShadow>(true)!.Radius, 3);
        // What the kinds share comes from the normal human.
        Assert.Equal(ActorLayers.Humans, t.Layer);
        // Only the number of children is compared, so a variant may swap its model but not add or
        // drop a direct child.
        Assert.Equal(normal.Transform.ChildCount, t.Transform.ChildCount);
        Assert.Equal(0.4f, t.GetComponent<CapsuleCollider>()!.Friction, 3);
    }

    /// <summary>
    /// Columns are kind, price written in the entry, then the expected type, selling value, hit
    /// resistance and slow percentage. A price of 0 means none was written and the kind's own is
    /// used: fatty with 0 sells for 3, while heavy with 12 sells for 12. Fatty and heavy share a
    /// type yet differ in resistance, so the type alone does not settle the values.
    /// </summary>
    public static TheoryData<string, int, NPCType, int, float, float> Spawns => new()
    {
        { "humans/kinds/normal", 0, NPCType.normal, 1, 1f, 0f },
        { "humans/kinds/speedy", 5, NPCType.speedy, 5, 0.8f, 0f },
        { "humans/kinds/fatty", 0, NPCType.fatty, 3, 1.5f, 40f },
        { "humans/kinds/heavy", 12, NPCType.fatty, 12, 2.5f, 50f },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void A_spawn_entry_takes_type_and_resistance_from_its_kind_and_may_change_only_the_price(string kind, int price, NPCType type, int sells, float resistance, float slow)
    {
        using var host = TestHost.Create();
        var entry = new SpawnData { Kind = host.Content.Asset<HumanKind>(kind), SellingValue = price, SpawnCount = 3 };
        // True means the entry had no record of its own to be overruled; the record read below is
        // made by this call.
        Assert.True(entry.ApplyKind());
        Assert.Equal(type, entry.NPCType);
        Assert.Equal((sells, resistance, slow), (entry.NpcData.SellingValue, entry.NpcData.WeaponPushEventData.HitResistance, entry.NpcData.WeaponPushEventData.SlowPercentage));
        // Each entry owns its record: a batch changed later changes no other.
        var again = new SpawnData { Kind = entry.Kind };
        again.ApplyKind();
        Assert.NotSame(entry.NpcData.WeaponPushEventData, again.NpcData.WeaponPushEventData);
        // An entry that also writes a record of its own is told (the kind's values win).
        var both = new SpawnData { Kind = entry.Kind, NpcData = new NPCData { SellingValue = 9 } };
        // False is a notice and not a refusal: the kind has still been applied, as the type shows.
        Assert.False(both.ApplyKind());
        Assert.Equal(type, both.NPCType);
    }
}
