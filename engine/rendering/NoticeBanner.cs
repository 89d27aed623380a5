using Raylib_cs;
using Tessel.Core;
using Color = Raylib_cs.Color;

namespace Tessel.Rendering;

/// <summary>
/// A notice the player must not miss but that does not stop the game (progress that will not be
/// saved): a bar across the bottom of the window for some seconds of unscaled time, over
/// everything else. Drawn only in a window; the log has the same words.
/// </summary>
public sealed class NoticeBanner : EngineSystem
{
    public override int Order => int.MaxValue - 1;

    private string? _text;
    private double _until;

    public string? Text => _text;

    public static void Show(Host host, string text, float seconds = 10f)
    {
        var banner = host.GetSystem<NoticeBanner>();
        banner._text = text;
        banner._until = host.Clock.UnscaledTime + seconds;
    }

    protected internal override void OnDrawOverlay()
    {
        if (_text == null) return;
        if (Host.Clock.UnscaledTime > _until) { _text = null; return; }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int size = Math.Clamp(w / 28, 14, 24), pad = size / 2;
        var lines = Wrap(_text, w - 4 * pad, size);
        int height = lines.Count * (size + size / 3) + 2 * pad;
        int y = h - height - 2 * pad;
        Raylib.DrawRectangle(pad, y, w - 2 * pad, height, new Color(20, 16, 28, 225));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], 2 * pad, y + pad + i * (size + size / 3), size, new Color(255, 214, 120, 255));
    }

    private readonly List<string> _lines = new();

    private List<string> Wrap(string text, int width, int size)
    {
        _lines.Clear();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(next, size) > width) { _lines.Add(line); line = word; }
            else line = next;
        }
        if (line.Length > 0) _lines.Add(line);
        return _lines;
    }
}
