using Tessel.Rendering;

namespace Wormfeed.Game.Art;

/// <summary>
/// Builders of the game's low-poly models. Every model stands on its origin (y = 0 at the feet or
/// base) and faces +Z. Parts named here are the ones the animator's motions move.
/// </summary>
public static class Models
{
    private static readonly Color Ink = Color.Hex("#1d1a2b");
    private static readonly Color White = Color.Hex("#fbf7f0");
    private static readonly Color MouthRed = Color.Hex("#5a1426");

    /// <summary>
    /// A human about 1.8 units tall at <paramref name="height"/> 1: "Body" (torso and head merged),
    /// "ArmL", "ArmR", "LegL", "LegR". <paramref name="width"/> widens the torso and stance (a
    /// fatty about 1.45, a speedy about 0.8). About 200 triangles.
    /// </summary>
    public static Model Human(float width = 1f, float height = 1f, string name = "human", float coarseBelow = CrowdCoarseBelow)
    {
        var full = BuildHuman(width, height, name, 8, 5, 6);
        // Small on screen, a coarser copy with the same parts draws at about two thirds of the triangles.
        full.Lod = BuildHuman(width, height, name + ".far", 6, 4, 4);
        full.LodScreenHeight = coarseBelow;
        return full;
    }

    /// <summary>
    /// Screen height in pixels below which a crowd human draws its coarse copy: up to this size
    /// the two are hard to tell apart, and a crowd is hundreds of them.
    /// </summary>
    public const float CrowdCoarseBelow = 100f;

    private static Model BuildHuman(float width, float height, string name, int bodySegments, int headRings, int limbSegments)
    {
        var b = new MeshBuilder();
        float torsoR = 0.215f * width, torsoH = 0.8f * height, hip = 0.66f * height;
        float torsoY = hip + torsoH * 0.5f - 0.06f;
        b.At(new Vector3(0, torsoY, 0), Quaternion.Identity, new Vector3(1, 1, 0.82f + 0.1f * (width - 1)));
        b.Capsule(torsoR, torsoH, bodySegments, 1);
        float headR = 0.285f * (0.92f + 0.08f * height);
        float headY = torsoY + torsoH * 0.5f + headR * 0.78f;
        b.At(new Vector3(0, headY, 0)).Sphere(headR, bodySegments, headRings);
        // Eyes: two small dark quads on the face (untinted).
        b.Fixed(Ink);
        var faceUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (float s in new[] { -1f, 1f })
        {
            var eye = new Vector3(s * headR * 0.38f, headY + headR * 0.12f, headR * 0.93f);
            b.At(eye, faceUp * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s * 0.35f), Vector3.One).Plane(headR * 0.17f, headR * 0.26f);
        }
        b.Tinted();
        // Untextured: the revolved shapes' repeated seam and pole vertices go (a crowd shades each per human).
        var body = b.Weld().Build(name + ".body");

        float limbR = 0.092f * (0.75f + 0.25f * width);
        var leg = new MeshBuilder().At(new Vector3(0, -hip * 0.5f, 0)).Cylinder(limbR * 1.25f, hip, limbSegments, limbR * 1.35f).Weld().Build(name + ".leg");
        float armLen = 0.56f * height;
        var arm = new MeshBuilder().At(new Vector3(0, -armLen * 0.5f, 0)).Cylinder(limbR * 0.95f, armLen, limbSegments, limbR * 1.1f).Weld().Build(name + ".arm");

        float shoulderX = torsoR + limbR * 0.9f, shoulderY = torsoY + torsoH * 0.32f;
        float hipX = torsoR * 0.55f;
        return new Model(name,
            new ModelPart("Body", body, Vector3.Zero),
            new ModelPart("ArmL", arm, new Vector3(-shoulderX, shoulderY, 0)),
            new ModelPart("ArmR", arm, new Vector3(shoulderX, shoulderY, 0)),
            new ModelPart("LegL", leg, new Vector3(-hipX, hip, 0)),
            new ModelPart("LegR", leg, new Vector3(hipX, hip, 0)));
    }

    /// <summary>
    /// A worm rising about 2.6 units from its hole: "Seg0" to "Seg4" from the base up, "Head" with
    /// eyes and an open mouth facing +Z, and "Jaw" hinged under the mouth.
    /// </summary>
    public static Model Worm(string name = "worm")
    {
        var parts = new List<ModelPart>();
        var seg = new MeshBuilder().Sphere(0.5f, 10, 7).Build(name + ".segment");
        for (int i = 0; i < 5; i++)
        {
            float s = 1.1f - i * 0.07f;
            parts.Add(new ModelPart("Seg" + i, seg, new Vector3(0, 0.2f + i * 0.42f, 0), null, new Vector3(s, 0.95f, s)));
        }
        var head = new MeshBuilder();
        head.Sphere(0.62f, 12, 9);
        head.Fixed(MouthRed).At(new Vector3(0, -0.08f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(1f, 1f, 0.8f)).Disc(0.34f, 14);
        head.Fixed(White);
        foreach (float s in new[] { -1f, 1f })
        {
            head.At(new Vector3(s * 0.25f, 0.27f, 0.46f)).Sphere(0.15f, 8, 6);
            head.Fixed(Ink).At(new Vector3(s * 0.26f, 0.29f, 0.58f)).Sphere(0.07f, 6, 4);
            head.Fixed(White);
            // upper teeth
            head.At(new Vector3(s * 0.13f, 0.02f, 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), Vector3.One).Cone(0.06f, 0.16f, 5);
        }
        var headMesh = head.Build(name + ".head");
        var jaw = new MeshBuilder();
        jaw.At(new Vector3(0, -0.06f, 0.28f), Quaternion.Identity, new Vector3(1f, 0.45f, 1f)).Sphere(0.4f, 10, 6);
        jaw.Fixed(White);
        foreach (float s in new[] { -1f, 1f })
            jaw.At(new Vector3(s * 0.14f, 0.1f, 0.5f)).Cone(0.055f, 0.14f, 5);
        var jawMesh = jaw.Build(name + ".jaw");
        float headY = 0.2f + 5 * 0.42f + 0.15f;
        parts.Add(new ModelPart("Head", headMesh, new Vector3(0, headY, 0.05f)));
        parts.Add(new ModelPart("Jaw", jawMesh, new Vector3(0, headY - 0.3f, 0.1f)));
        return new Model(name, parts.ToArray());
    }

    /// <summary>A coin of radius 0.5 standing upright (faces ±Z), its centre 0.5 above the origin: "Coin".</summary>
    public static Model Coin(string name = "coin")
    {
        var b = new MeshBuilder();
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.Tint(new Color(0.82f, 0.62f, 0.2f)).At(Vector3.Zero, upright, Vector3.One).Cylinder(0.5f, 0.12f, 16);
        b.Tinted().At(Vector3.Zero, upright, Vector3.One).Cylinder(0.36f, 0.16f, 16);
        return new Model(name, new ModelPart("Coin", b.Build(name + ".mesh"), new Vector3(0, 0.5f, 0)));
    }

    /// <summary>
    /// A gate 4 wide and 2.4 high across X: a fixed light frame ("Frame") and two doors ("DoorL",
    /// "DoorR", hinged at the posts) in material slot 0.
    /// </summary>
    public static Model Gate(string name = "gate", float width = 4f, float height = 2.4f)
    {
        var frame = new MeshBuilder().Fixed(White);
        float post = 0.3f;
        foreach (float s in new[] { -1f, 1f })
        {
            frame.At(new Vector3(s * (width * 0.5f + post * 0.5f), height * 0.5f + 0.1f, 0)).Box(new Vector3(post, height + 0.2f, post));
            frame.At(new Vector3(s * (width * 0.5f + post * 0.5f), height + 0.3f, 0)).Sphere(0.22f, 8, 5);
        }
        var frameMesh = frame.Build(name + ".frame");
        float doorW = width * 0.5f - 0.05f;
        var door = new MeshBuilder();
        door.At(new Vector3(doorW * 0.5f, height * 0.5f, 0)).Box(new Vector3(doorW, height * 0.92f, 0.16f));
        door.Tint(new Color(0.75f, 0.75f, 0.75f));
        for (int i = 1; i <= 3; i++)
            door.At(new Vector3(doorW * (i / 4f), height * 0.5f, 0)).Box(new Vector3(0.08f, height * 0.8f, 0.22f));
        var doorMesh = door.Build(name + ".door");
        return new Model(name,
            new ModelPart("Frame", frameMesh, Vector3.Zero, materialSlot: 0),
            new ModelPart("DoorL", doorMesh, new Vector3(-width * 0.5f, 0, 0)),
            new ModelPart("DoorR", doorMesh, new Vector3(width * 0.5f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)));
    }

    /// <summary>
    /// The pushing bar: a rounded beam one unit long across X (scale X for its width) with its
    /// centre 0.5 above the origin: "Bar". Its material's fill runs along X.
    /// </summary>
    public static Model Bar(string name = "bar")
    {
        var b = new MeshBuilder();
        // A cylinder keeps flat, round ends when the weapon scales it along X.
        b.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Vector3.One).Cylinder(0.16f, 1f, 12);
        return new Model(name, new ModelPart("Bar", b.Build(name + ".mesh"), new Vector3(0, 0.5f, 0)));
    }

    /// <summary>A chest: "Base" and "Lid" hinged along its back top edge.</summary>
    public static Model Chest(string name = "chest")
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 0.3f, 0)).Box(new Vector3(1f, 0.6f, 0.7f));
        b.Fixed(Color.Hex("#f4c542")).At(new Vector3(0, 0.3f, 0.36f)).Box(new Vector3(0.16f, 0.22f, 0.06f));
        var lid = new MeshBuilder();
        lid.Tint(new Color(0.85f, 0.85f, 0.85f)).At(new Vector3(0, 0.12f, 0.35f)).Box(new Vector3(1.04f, 0.24f, 0.74f));
        return new Model(name,
            new ModelPart("Base", b.Build(name + ".base"), Vector3.Zero),
            new ModelPart("Lid", lid.Build(name + ".lid"), new Vector3(0, 0.6f, -0.35f)));
    }

    /// <summary>A floor pad: a flat "Base" ring and a "Button" that sinks when pressed.</summary>
    public static Model Pad(string name = "pad")
    {
        var b = new MeshBuilder().Fixed(White).Cylinder(1.1f, 0.1f, 20);
        var btn = new MeshBuilder().Cylinder(0.9f, 0.16f, 20);
        return new Model(name,
            new ModelPart("Base", b.Build(name + ".base"), new Vector3(0, 0.05f, 0)),
            new ModelPart("Button", btn.Build(name + ".button"), new Vector3(0, 0.14f, 0)));
    }

    /// <summary>A punching glove on an arm: "Glove" moves along +Z when it punches.</summary>
    public static Model Glove(string name = "glove")
    {
        var b = new MeshBuilder();
        b.Fixed(White).At(new Vector3(0, 0.5f, -0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One).Cylinder(0.12f, 0.9f, 8);
        b.Tinted().At(new Vector3(0, 0.5f, 0.1f), Quaternion.Identity, new Vector3(1f, 0.9f, 1.1f)).Sphere(0.38f, 10, 7);
        b.At(new Vector3(0.3f, 0.55f, 0.05f)).Sphere(0.15f, 6, 5);
        return new Model(name, new ModelPart("Glove", b.Build(name + ".mesh"), Vector3.Zero));
    }
}
