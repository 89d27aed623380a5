using Tessel.Core;

namespace Tessel.Assets;

/// <summary>A host's content loader, kept with the host (content knows the host; the host knows nothing of content).</summary>
public static class HostContent
{
    private sealed class Slot { public ContentLoader? Loader; }

    extension(Host host)
    {
        /// <summary>This host's content loader, on the folder <see cref="ContentLocator"/> finds (made on first use).</summary>
        public ContentLoader Content
        {
            get
            {
                var slot = host.Local<Slot>();
                return slot.Loader ??= new ContentLoader(host, ContentLocator.FindRoot());
            }
        }

        /// <summary>Points this host at another content folder (tests with fixture folders); returns its loader.</summary>
        public ContentLoader UseContent(string root) => host.Local<Slot>().Loader = new ContentLoader(host, root);

        /// <summary>
        /// Live reload: a fresh loader on the same folder takes the old one's place (also as a scene
        /// source), and every asset loaded so far is disabled and forgotten, so nothing finds a stale
        /// one. Objects still holding old assets keep them: the caller restarts what it runs.
        /// </summary>
        public ContentLoader ReloadContent()
        {
            var old = host.Content;
            var fresh = new ContentLoader(host, old.Root);
            host.Local<Slot>().Loader = fresh;
            host.Scenes.ReplaceSource(old, fresh);
            host.RetireAssets();
            return fresh;
        }
    }
}
