using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// A label in the bundled font (bold by default), laid out in its rect: wrapped at spaces when
/// <see cref="wrap"/> is on (a word is never split), aligned by <see cref="alignment"/>, shrunk down to
/// <see cref="minFontSize"/> to fit when <see cref="bestFit"/> is on, with an optional outline.
/// Sizes are canvas units. The layout is redone only when the text, a setting or the rect size
/// changes. Labels do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// What the label shows. After <see cref="SetText(ReadOnlySpan{char})"/> the string is made at
    /// the first read, so a label fed characters every change allocates only when someone asks.
    /// </summary>
    public string text
    {
        get
        {
            if (_fromChars) { field = new string(_chars, 0, _charCount); _fromChars = false; }
            return field;
        }
        set { field = value ?? ""; _fromChars = false; }
    } = "";

    // Characters given by SetText: shown, measured and fitted as the same string would be.
    [RuntimeOnly] private char[] _chars = Array.Empty<char>();
    [RuntimeOnly] private int _charCount;
    [RuntimeOnly] private bool _fromChars;

    /// <summary>Shows these characters, copied into a buffer the label keeps (no string is made).</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
    }

    /// <summary>What the label shows, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : text.AsSpan();

    public float fontSize = 48f;
    public bool bold = true;
    /// <summary>The face to draw with; when set it decides over <see cref="bold"/>.</summary>
    public TextFont? font;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bestFit;
    public float minFontSize = 16f;
    /// <summary>Distance between baselines, in font sizes.</summary>
    public float lineSpacing = 1.1f;
    public Color outlineColor = new(0.1f, 0.12f, 0.18f, 0.85f);
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;

    public Text() => raycastTarget = false;

    // ---- layout cache ----
    [RuntimeOnly] private string? _laidText;
    [RuntimeOnly] private char[] _laidChars = Array.Empty<char>();
    [RuntimeOnly] private int _laidCount = -1;
    [RuntimeOnly] private float _laidSize = -1f, _laidMin, _laidSpacing;
    [RuntimeOnly] private Vector2 _laidRect;
    [RuntimeOnly] private bool _laidWrap, _laidFit, _laidBold;
    [RuntimeOnly] private UiFont? _laidFont;
    [RuntimeOnly] private bool _laidHadMetrics;
    [RuntimeOnly] private int[] _glyphs = Array.Empty<int>();
    [RuntimeOnly] private int[] _lineStart = new int[4], _lineEnd = new int[4];
    [RuntimeOnly] private float[] _lineWidth = new float[4];
    [RuntimeOnly] private int _lineCount;
    [RuntimeOnly] private float _usedSize;

    /// <summary>The font size used after fitting (equal to <see cref="fontSize"/> unless shrunk).</summary>
    public float RenderedFontSize { get { Relayout(RectTransform.Rect.Size); return _usedSize; } }

    /// <summary>Lines after wrapping, at the rendered size.</summary>
    public int LineCount { get { Relayout(RectTransform.Rect.Size); return _lineCount; } }

    /// <summary>Width of the widest line in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            Relayout(RectTransform.Rect.Size);
            float w = 0;
            for (int i = 0; i < _lineCount; i++) w = MathF.Max(w, _lineWidth[i]);
            return w;
        }
    }

    private UiFont Font => UiFonts.Of(Host).Get(Host, font != null ? font.bold : bold);

    private void Relayout(Vector2 rectSize)
    {
        var font = Font;
        bool has = font.EnsureMetrics(Host);
        string? str = _fromChars ? null : text;
        ReadOnlySpan<char> s = Chars;
        if (_laidFont == font && _laidHadMetrics == has && _laidSize == fontSize && _laidRect == rectSize && _laidWrap == wrap
            && _laidFit == bestFit && _laidBold == bold && _laidMin == minFontSize && _laidSpacing == lineSpacing
            && ((str != null && ReferenceEquals(_laidText, str)) || (_laidCount >= 0 && s.SequenceEqual(_laidChars.AsSpan(0, _laidCount)))))
        {
            _laidText = str;
            return;
        }
        _laidFont = font; _laidHadMetrics = has; _laidSize = fontSize; _laidRect = rectSize; _laidWrap = wrap;
        _laidFit = bestFit; _laidBold = bold; _laidMin = minFontSize; _laidSpacing = lineSpacing; _laidText = str;
        if (_laidChars.Length < s.Length) _laidChars = new char[Math.Max(s.Length, _laidChars.Length * 2)];
        s.CopyTo(_laidChars);
        _laidCount = s.Length;

        if (_glyphs.Length < s.Length) _glyphs = new int[Math.Max(s.Length, _glyphs.Length * 2)];
        for (int i = 0; i < s.Length; i++) _glyphs[i] = has ? font.GlyphIndex(s[i] == '\t' ? ' ' : s[i]) : -1;

        float size = MathF.Max(fontSize, 0f);
        BreakLines(s, font, has, size, rectSize.X);
        if (bestFit)
        {
            float floor = MathF.Min(MathF.Max(minFontSize, 1f), size);
            while (size > floor && !Fits(size, rectSize))
            {
                size = MathF.Max(floor, size - MathF.Max(1f, size * 0.05f));
                BreakLines(s, font, has, size, rectSize.X);
            }
        }
        _usedSize = size;
    }

    private bool Fits(float size, Vector2 rect)
    {
        float h = (_lineCount - 1) * size * lineSpacing + size;
        if (h > rect.Y + 1e-3f) return false;
        for (int i = 0; i < _lineCount; i++) if (_lineWidth[i] > rect.X + 1e-3f) return false;
        return true;
    }

    private float CharWidth(UiFont font, bool has, int i, float scale) => has && _glyphs[i] >= 0 ? font.Advance(_glyphs[i]) * scale : 0f;

    private void BreakLines(ReadOnlySpan<char> s, UiFont font, bool has, float size, float maxWidth)
    {
        float scale = size / UiFont.BaseSize;
        _lineCount = 0;
        int start = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { AddLine(start, i, width); start = i + 1; width = 0; lastSpace = -1; continue; }
            if (ch == '\r') continue;
            float w = CharWidth(font, has, i, scale);
            // Words are never split: a word wider than the line overflows it.
            if (wrap && width + w > maxWidth && ch != ' ' && lastSpace >= start)
            {
                AddLine(start, lastSpace, widthAtSpace);
                width -= widthAtSpace + CharWidth(font, has, lastSpace, scale);
                start = lastSpace + 1;
                lastSpace = -1;
            }
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            width += w;
        }
        AddLine(start, s.Length, width);
    }

    private void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lineCount * 2);
            Array.Resize(ref _lineEnd, _lineCount * 2);
            Array.Resize(ref _lineWidth, _lineCount * 2);
        }
        _lineStart[_lineCount] = start;
        _lineEnd[_lineCount] = end;
        _lineWidth[_lineCount] = width;
        _lineCount++;
    }

    // ---- drawing ----

    internal override void Draw(in UiDrawContext ctx)
    {
        if (Chars.IsEmpty) return;
        var col = FinalColor(ctx.Alpha);
        if (col.A8 == 0) return;
        var font = Font;
        if (!font.EnsureTexture(Host)) return;
        Relayout(ctx.Rect.Size);
        if (outlineWidth > 0f && outlineColor.A > 0f)
        {
            var oc = outlineColor with { A = outlineColor.A * col.A };
            float o = outlineWidth, d = o * 0.7071f;
            DrawGlyphs(ctx, font, new Vector2(o, 0), oc); DrawGlyphs(ctx, font, new Vector2(-o, 0), oc);
            DrawGlyphs(ctx, font, new Vector2(0, o), oc); DrawGlyphs(ctx, font, new Vector2(0, -o), oc);
            DrawGlyphs(ctx, font, new Vector2(d, d), oc); DrawGlyphs(ctx, font, new Vector2(-d, d), oc);
            DrawGlyphs(ctx, font, new Vector2(d, -d), oc); DrawGlyphs(ctx, font, new Vector2(-d, -d), oc);
        }
        DrawGlyphs(ctx, font, Vector2.Zero, col);
    }

    private void DrawGlyphs(in UiDrawContext ctx, UiFont font, Vector2 offset, Color col)
    {
        UiRect r = ctx.Rect;
        float size = _usedSize, scale = size / UiFont.BaseSize, lineH = size * lineSpacing;
        float total = (_lineCount - 1) * lineH + size;
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch { 0 => r.YMax, 1 => r.Center.Y + total * 0.5f, _ => r.YMin + total } + offset.Y;
        var tex = font.Texture;
        float pad = font.Padding, tw = tex.Width, th = tex.Height;
        ReadOnlySpan<char> s = Chars;
        for (int l = 0; l < _lineCount; l++)
        {
            float x = h switch { 0 => r.XMin, 1 => r.Center.X - _lineWidth[l] * 0.5f, _ => r.XMax - _lineWidth[l] } + offset.X;
            float lineTop = top - l * lineH;
            for (int i = _lineStart[l]; i < _lineEnd[l]; i++)
            {
                int g = _glyphs[i];
                if (g < 0 || s[i] == '\r') continue;
                if (s[i] != ' ')
                {
                    var rec = font.AtlasRect(g);
                    float left = x + (font.OffsetX(g) - pad) * scale;
                    float gTop = lineTop - (font.OffsetY(g) - pad) * scale;
                    float w = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    UiBatch.Quad(tex.Id, ctx.ToWindow, new Vector2(left, gTop - gh), new Vector2(left + w, gTop),
                        new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th),
                        new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th), col);
                }
                x += font.Advance(g) * scale;
            }
        }
    }
}
