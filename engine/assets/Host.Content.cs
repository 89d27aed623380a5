using Tessel.Assets;

namespace Tessel.Core;

public sealed partial class Host
{
    private ContentLoader? _content;

    /// <summary>This host's content loader, on the folder <see cref="ContentLocator"/> finds (made on first use).</summary>
    public ContentLoader Content => _content ??= new ContentLoader(this, ContentLocator.FindRoot());

    /// <summary>Points this host at another content folder (tests with fixture folders); returns its loader.</summary>
    public ContentLoader UseContent(string root) => _content = new ContentLoader(this, root);
}
