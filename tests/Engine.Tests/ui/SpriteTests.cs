/*
 * Checks the sprite library against real files in a temporary folder and against the sprites it
 * generates itself. The first test writes good and broken files, points the UI system's content
 * root at them, and then reads both the returned sprites and the host log. The second walks the
 * built-in names and inspects the generated pixels. WritePngHeader supplies just enough of a PNG
 * for its size to be read.
 */
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

public class SpriteTests
{
    [Fact]
    public void Library_serves_generated_sprites_files_with_borders_and_warns_once_per_missing_name()
    {
        string root = TestHost.NewFolder("wf-ui");
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        try
        {
            WritePngHeader(Path.Combine(root, "sprites", "badge.png"), 48, 32);
            File.WriteAllText(Path.Combine(root, "sprites", "badge.json"), "{\"border\": [4, 5, 6, 7]}");
            WritePngHeader(Path.Combine(root, "sprites", "coin.png"), 20, 20);   // a file replaces the generated one
            WritePngHeader(Path.Combine(root, "sprites", "torn.png"), 16, 16);
            File.WriteAllText(Path.Combine(root, "sprites", "torn.json"), "{\"border\": [1, 2");
            File.WriteAllText(Path.Combine(root, "sprites", "fake.png"), "not an image");

            using var host = NewHost();
            host.RethrowHookExceptions = false;
            UiSystem.Of(host).ContentRoot = root;
            var lib = SpriteLibrary.Of(host);

            // coin is left out because the file written above takes its place; its width of 20 is
            // checked separately below.
            foreach (var name in SpriteLibrary.BuiltInNames)
                if (name != "coin") Assert.True(lib.Get(name) is { Width: > 0, Height: > 0 }, name);
            Assert.True(lib.Get("button")!.HasBorder);

            var badge = lib.Get("badge")!;
            Assert.Equal((48, 32, new Vector4(4, 5, 6, 7)), (badge.Width, badge.Height, badge.Border));
            // A repeated lookup must hand back the same object, not load the file again into a new
            // one.
            Assert.Same(badge, lib.Get("badge"));
            Assert.Equal(20, lib.Get("coin")!.Width);

            // A broken border file costs only the border: the sprite still loads, and the error
            // goes to the log.
            Assert.Equal(Vector4.Zero, lib.Get("torn")!.Border);
            Assert.True(host.Log.Contains("torn.json", LogLevel.Error));
            Assert.Null(lib.Get("fake"));
            Assert.True(host.Log.Contains("not a readable PNG", LogLevel.Error));

            Assert.Null(lib.Get("nothing"));
            Assert.Null(lib.Get("nothing"));
            // The path would lead back to the existing badge file, yet a name that climbs out of
            // the folder must find nothing.
            Assert.Null(lib.Get("../sprites/badge"));
            Assert.Equal(1, host.Log.Count("No sprite named 'nothing'", LogLevel.Warning));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Every_generated_sprite_paints_its_full_size_with_clear_corners()
    {
        using var host = NewHost();
        var lib = SpriteLibrary.Of(host);
        foreach (var name in SpriteLibrary.BuiltInNames)
        {
            var s = lib.Get(name)!;
            var px = s.GeneratePixels()!;
            Assert.Equal(s.Width * s.Height * 4, px.Length);
            // Pixels take four bytes with alpha last, so index 3 is the alpha of the first pixel.
            Assert.True(px[3] == 0, $"{name}: top-left corner should be clear");
            int opaque = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 100) opaque++;
            // More than a twentieth of the pixels must be clearly visible: a 20 x 20 sprite would
            // need over 20 of its 400.
            Assert.True(opaque > s.Width * s.Height / 20, $"{name}: too little is painted");
        }
    }

    /// <summary>
    /// Writes the 8-byte signature and a 25-byte IHDR chunk, 33 bytes in all. Width goes at offset
    /// 16 and height at 20, both big-endian as PNG requires; the remaining bytes stay zero and no
    /// image data follows.
    /// </summary>
    private static void WritePngHeader(string path, int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        File.WriteAllBytes(path, b);
    }
}
