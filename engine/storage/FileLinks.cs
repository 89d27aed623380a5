namespace Tessel.Storage;

/// <summary>
/// The data folder's files are the game's own: a link planted in one's place (in a folder others
/// can write to) would have a write go into whatever it points to.
/// </summary>
internal static class FileLinks
{
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Removes a link standing at <paramref name="path"/>; its target stays.</summary>
    public static void Drop(string path)
    {
        var f = new FileInfo(path);
        if (f.LinkTarget != null) f.Delete();
    }
}
