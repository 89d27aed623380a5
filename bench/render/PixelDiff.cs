using Tessel.Rendering;

namespace Wormfeed.Bench.Render;

/// <summary>Compares two screenshots pixel by pixel; can write where they differ as a picture.</summary>
public static class PixelDiff
{
    public sealed record Result(int Pixels, int Differing, int Over8, int MaxChannel, string Where = "")
    {
        public override string ToString() => Pixels == 0 ? "could not read both pictures" :
            $"{Differing} of {Pixels} pixels differ ({100.0 * Differing / Pixels:F3} %), {Over8} by more than 8 levels, largest channel difference {MaxChannel}{(Where.Length > 0 ? ", at " + Where : "")}";
    }

    /// <summary>
    /// Differences of <paramref name="b"/> from <paramref name="a"/>; pixels that differ between
    /// <paramref name="a"/> and <paramref name="again"/> (something that moves even in a frozen
    /// frame) are left out. With <paramref name="marked"/>, writes <paramref name="a"/> dimmed with
    /// the differing pixels in magenta.
    /// </summary>
    public static Result Compare(string a, string b, string? marked = null, string? again = null)
    {
        var pa = ImageFile.ReadRgba(a, out int wa, out int ha);
        var pb = ImageFile.ReadRgba(b, out int wb, out int hb);
        var pg = again != null ? ImageFile.ReadRgba(again, out _, out _) : null;
        if (pa == null || pb == null || wa != wb || ha != hb || (pg != null && pg.Length != pa.Length)) return new Result(0, 0, 0, 0);
        int diff = 0, over = 0, max = 0;
        var where = new System.Text.StringBuilder();
        var mark = marked != null ? new Color32[pa.Length] : null;
        for (int i = 0; i < pa.Length; i++)
        {
            if (pg != null && (pg[i].R != pa[i].R || pg[i].G != pa[i].G || pg[i].B != pa[i].B)) { if (mark != null) mark[i] = new Color32(0, 0, 0, 255); continue; }
            int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
            if (d > 0 && ++diff <= 6) where.Append($"{(where.Length > 0 ? " " : "")}({i % wa},{i / wa})");
            if (d > 8) over++;
            max = Math.Max(max, d);
            if (mark != null)
                mark[i] = d > 0 ? new Color32(255, 0, 255, 255) : new Color32((byte)(pa[i].R / 3), (byte)(pa[i].G / 3), (byte)(pa[i].B / 3), 255);
        }
        if (mark != null) ImageFile.WriteRgba(marked!, mark, wa, ha);
        return new Result(pa.Length, diff, over, max, where.ToString());
    }
}
