/*
 * Creates each face on first request and keeps it, so labels of one host share its metrics and
 * atlas.
 */
using Tessel.Core;

namespace Tessel.UI;

/// <summary>The host's two UI fonts, regular and bold, from content/fonts.</summary>
internal sealed class UiFonts
{
    private UiFont? _regular, _bold;

    public static UiFonts Of(Host host) => host.Local<UiFonts>();

    public UiFont Get(Host host, bool bold)
    {
        // The path is fixed here, so a later change of content root does not move an existing
        // font.
        if (bold) return _bold ??= new UiFont(PathOf(host, "DejaVuSans-Bold.ttf"));
        return _regular ??= new UiFont(PathOf(host, "DejaVuSans.ttf"));
    }

    private static string PathOf(Host host, string file)
        => Path.Combine(UiContent.Root(host) ?? Path.Combine(AppContext.BaseDirectory, "content"), "fonts", file);

    public void Unload()
    {
        _regular?.Unload();
        _bold?.Unload();
    }
}
