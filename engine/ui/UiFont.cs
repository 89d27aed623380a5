/*
 * Loads glyph numbers by one of two paths that both end in Read, which fills parallel arrays
 * sharing one glyph index. Without a ready window, EnsureMetrics rasterises the file in memory and
 * keeps only the numbers; with one, it hands over to EnsureTexture, which also builds the atlas.
 * Callers run an Ensure method first, turn characters into indexes with GlyphIndex, then pass
 * those to the per-glyph getters, which do no checking of their own.
 */
using Raylib_cs;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// One bundled TTF at a fixed atlas size: glyph metrics (loaded headless too, for layout) and, in a
/// window, the glyph atlas texture. Only <see cref="Codepoints"/> are rasterised; any other
/// character shows as '?'.
/// </summary>
internal sealed unsafe class UiFont
{
    public const int BaseSize = 96;

    /// <summary>ASCII, Latin-1 and the symbols the game's texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // × and ÷ already came in with the range 160 to 255, so they are listed twice; Read copes
        // with the repeat.
        foreach (char c in "€…–—‘’“”•×÷−←↑→↓★☆♥✓✔✗▶◀●○") list.Add(c);
        return list.ToArray();
    }

    private readonly string _path;
    private readonly Dictionary<int, int> _index = new();
    private float[] _advance = Array.Empty<float>();
    private float[] _offX = Array.Empty<float>(), _offY = Array.Empty<float>();
    private Rectangle[] _recs = Array.Empty<Rectangle>();
    private Font _font;
    /// <summary>
    /// Set before a load is attempted, so a missing or broken file is logged once instead of on
    /// every layout or draw.
    /// </summary>
    private bool _metricsTried, _textureTried;
    private int _fallback = -1;

    public UiFont(string path) => _path = path;

    public bool HasMetrics => _advance.Length > 0;
    public bool HasTexture => _font.Texture.Id != 0;
    public int Padding => _font.GlyphPadding;
    public Texture2D Texture => _font.Texture;

    /// <summary>Glyph index for a character, the '?' glyph when it was not loaded, -1 when there is no font.</summary>
    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;
    public float Advance(int glyph) => _advance[glyph];
    public float OffsetX(int glyph) => _offX[glyph];
    public float OffsetY(int glyph) => _offY[glyph];
    public Rectangle AtlasRect(int glyph) => _recs[glyph];

    public bool EnsureMetrics(Host host)
    {
        if (HasMetrics || _metricsTried) return HasMetrics;
        // One load then serves both layout and drawing.
        if (host.Windowed && Raylib.IsWindowReady()) return EnsureTexture(host);
        _metricsTried = true;
        if (!File.Exists(_path)) { host.Log.Error($"Font file '{_path}' is missing: text will not show."); return false; }
        byte[] data = File.ReadAllBytes(_path);
        var cps = Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) { host.Log.Error($"Font file '{_path}' could not be read."); return false; }
        Read(glyphs, null, cps.Length);
        // Read has copied the numbers into managed arrays, so the native glyph data can go.
        Raylib.UnloadFontData(glyphs, cps.Length);
        return true;
    }

    public bool EnsureTexture(Host host)
    {
        if (HasTexture) return true;
        if (_textureTried || !host.Windowed || !Raylib.IsWindowReady()) return HasTexture;
        _textureTried = true;
        if (!File.Exists(_path)) { host.Log.Error($"Font file '{_path}' is missing: text will not show."); return false; }
        _font = Raylib.LoadFontEx(_path, BaseSize, Codepoints, Codepoints.Length);
        // Clearing the font keeps HasTexture false, while _textureTried stops another attempt
        // until Unload.
        if (_font.Texture.Id == 0 || _font.GlyphCount == 0) { host.Log.Error($"Font file '{_path}' could not be loaded."); _font = default; return false; }
        // Trilinear filtering blends between mipmap levels, so they must exist first; text at size
        // 48 samples the atlas at half scale.
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        Read(_font.Glyphs, _font.Recs, _font.GlyphCount);
        return true;
    }

    private void Read(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        _advance = new float[count];
        _offX = new float[count];
        _offY = new float[count];
        _recs = new Rectangle[count];
        _index.Clear();
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            // Without an atlas only the glyph's size is known, so its position stays at 0,0.
            if (recs != null) _recs[i] = recs[i];
            else _recs[i] = new Rectangle(0, 0, g.Image.Width, g.Image.Height);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : _recs[i].Width;
            _offX[i] = g.OffsetX;
            _offY[i] = g.OffsetY;
            // Keeps the first index when a codepoint repeats.
            _index.TryAdd(g.Value, i);
        }
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
    }

    public void Unload()
    {
        if (_font.Texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _font = default;
        // Allows the texture to be loaded again later; the metric arrays stay filled, so layout
        // still works meanwhile.
        _textureTried = false;
    }
}
