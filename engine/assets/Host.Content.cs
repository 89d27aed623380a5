using Tessel.Assets;

namespace Tessel.Core;

public sealed partial class Host
{
    private ContentLoader? _content;

    /// <summary>This host's content loader, on the folder <see cref="ContentLocator"/> finds (made on first use).</summary>
    public ContentLoader Content => _content ??= new ContentLoader(this, ContentLocator.FindRoot());

    /// <summary>Points this host at another content folder (tests with fixture folders); returns its loader.</summary>
    public ContentLoader UseContent(string root) => _content = new ContentLoader(this, root);

    /// <summary>
    /// Live reload: a fresh loader on the same folder takes the old one's place (also as a scene
    /// source), and every asset loaded so far is disabled and forgotten, so nothing finds a stale
    /// one. Objects still holding old assets keep them: the caller restarts what it runs.
    /// </summary>
    public ContentLoader ReloadContent()
    {
        var old = Content;
        var fresh = new ContentLoader(this, old.Root);
        _content = fresh;
        Scenes.ReplaceSource(old, fresh);
        RetireAssets();
        return fresh;
    }
}
