using Tessel.Core;

namespace Tessel.Services;

/// <summary>File helpers of the desktop service layers: whole-file writes are atomic, appends report failures instead of throwing.</summary>
internal static class ServiceFiles
{
    /// <summary>Appends one line; false (after an error naming the file) when the disk refuses.</summary>
    public static bool AppendLine(Host host, string path, string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Appending through a link planted in the data folder would write into whatever it points to.
            if (Tessel.Storage.FileLinks.IsLink(path)) throw new IOException("it is a link, not the game's own file");
            File.AppendAllText(path, line + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (host.DataFolderProblem == null) host.Log.Error($"Could not write '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Writes the text to a temporary file beside the target, then renames it over the target.</summary>
    public static bool WriteAtomic(Host host, string path, string text)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Tessel.Storage.FileLinks.Drop(temp);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (host.DataFolderProblem == null) host.Log.Error($"Could not write '{path}': {ex.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Moves a damaged file to path.damaged-N (the first free N) and returns where it went, or null.</summary>
    public static string? MoveAside(Host host, string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = path + ".damaged-" + n;
            if (File.Exists(aside)) continue;
            try { File.Move(path, aside); return aside; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"Could not move the damaged '{path}' aside: {ex.Message}");
                return null;
            }
        }
        return null;
    }
}
