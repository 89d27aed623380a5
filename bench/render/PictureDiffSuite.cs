/*
 * Walks the PNGs of the first folder in ordinal name order, pairs each with the file of the same
 * name in the second and lets PixelDiff count the pixels that differ. Identical pairs only raise a
 * counter, differing pairs get a table row, and a picture without a partner gets a note. The table
 * is printed once, after the last pair.
 */
using Wormfeed.Bench.Harness;

namespace Wormfeed.Bench.Render;

/// <summary>
/// Compares two folders of screenshots (for instance two runs of the app's --shoot-levels, before
/// and after a change to drawing) picture by picture; writes where each differing pair differs.
/// </summary>
public sealed class PictureDiffSuite : IBenchSuite
{
    public string Name => "picture-diff";
    public string Description => "compares the PNGs of two folders by name, pixel by pixel (--a=DIR --b=DIR [--marked=DIR]: differing pixels in magenta)";

    public void Run(BenchContext ctx)
    {
        if (!ctx.Options.TryGetValue("a", out var a) || !ctx.Options.TryGetValue("b", out var b))
        {
            ctx.Out.WriteLine("picture-diff: needs --a=DIR and --b=DIR");
            return;
        }
        ctx.Options.TryGetValue("marked", out var marked);
        var table = new Table($"picture-diff: {a} against {b}", "picture", "pixels", "differing", "%", "over 8 levels", "largest", "first at (x,y)");
        int same = 0, pictures = 0;
        foreach (var pa in Directory.GetFiles(a, "*.png").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(pa);
            var pb = Path.Combine(b, name);
            if (!File.Exists(pb)) { table.Note($"{name}: not in {b}"); continue; }
            pictures++;
            var r = PixelDiff.Compare(pa, pb, marked != null ? Path.Combine(marked, name) : null);
            // Pixels is 0 when the pair could not be compared, for instance because the sizes
            // differ. Differing is 0 then too, so without the first test such a pair would count
            // as identical; it gets a row of zeros instead.
            if (r.Pixels > 0 && r.Differing == 0) { same++; continue; }
            table.Row(name, r.Pixels, r.Differing, 100.0 * r.Differing / Math.Max(1, r.Pixels), r.Over8, r.MaxChannel, r.Where);
        }
        table.Note($"{same} of {pictures} pictures the same to the pixel; the others are listed");
        table.Print(ctx.Out);
    }
}
