/*
 * Turns part names into indices when built, so Motions can write poses without name lookups.
 * Animator keeps one per model, since the indices fit only the model they came from.
 */
using Tessel.Rendering;

namespace Tessel.Animation;

/// <summary>Which part of a model plays which role in the motions, found once by name (−1: the model has none).</summary>
internal sealed class MotionRig
{
    public readonly int Body, ArmL, ArmR, LegL, LegR, Head, Jaw, DoorL, DoorR, Lid, Button, Glove;
    public readonly int[] Segments;
    public readonly int PartCount;

    public MotionRig(Model model)
    {
        PartCount = model.Parts.Count;
        Body = model.PartIndex("Body");
        ArmL = model.PartIndex("ArmL"); ArmR = model.PartIndex("ArmR");
        LegL = model.PartIndex("LegL"); LegR = model.PartIndex("LegR");
        Head = model.PartIndex("Head"); Jaw = model.PartIndex("Jaw");
        DoorL = model.PartIndex("DoorL"); DoorR = model.PartIndex("DoorR");
        Lid = model.PartIndex("Lid"); Button = model.PartIndex("Button"); Glove = model.PartIndex("Glove");
        var segs = new List<int>();
        // Collects Seg0, Seg1 and so on up to the first missing number: with Seg0, Seg1 and Seg3,
        // only the first two are kept.
        for (int i = 0; ; i++)
        {
            int s = model.PartIndex("Seg" + i);
            if (s < 0) break;
            segs.Add(s);
        }
        Segments = segs.ToArray();
    }
}
