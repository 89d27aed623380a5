using Tessel.Assets;
using Tessel.UI;

namespace Wormfeed.App.Tools;

/// <summary>
/// --watch: when a content file changes (a level template, a material, a theme, a tuning asset,
/// a scene), the whole folder is first loaded in a scratch host; if it loads, this host takes a
/// fresh loader on it and reloads the scene it shows, so the current level is built again from the
/// new files (progress comes back from the store, as after a restart). If it does not, its one-line
/// error goes to the log and onto the screen, and the game keeps running on the content it had:
/// everything is loaded up front, so nothing half-read can come in later. Code still needs a restart.
/// </summary>
public sealed class ContentWatch : EngineSystem
{
    /// <summary>Frames without a new file event before the folder is read (a save often comes as several writes).</summary>
    public const int QuietFrames = 6;

    private AppOptions _options = new();
    private FileSystemWatcher? _watcher;
    private int _events;
    private int _quiet = -1;
    private Dictionary<string, ulong> _stamps = new(StringComparer.Ordinal);
    private GameObject? _banner;
    private Text? _bannerText;

    /// <summary>The error shown for the last broken edit (null when the content loads).</summary>
    public string? Error { get; private set; }
    /// <summary>A file event came in and the folder has not been read since.</summary>
    public bool Pending => Volatile.Read(ref _events) > 0 || _quiet >= 0;
    /// <summary>How many times the content was reloaded.</summary>
    public int Reloads { get; private set; }

    public static ContentWatch Install(Host host, AppOptions options)
    {
        var w = host.GetSystem<ContentWatch>();
        w.Begin(options);
        return w;
    }

    private void Begin(AppOptions options)
    {
        _options = options;
        var root = Host.Content.Root;
        // What the game runs from now on is in memory: a broken file saved later cannot reach it.
        Host.Content.LoadAll();
        _stamps = Stamps(root);
        try
        {
            _watcher = new FileSystemWatcher(root) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            FileSystemEventHandler changed = (_, _) => Interlocked.Increment(ref _events);
            _watcher.Changed += changed;
            _watcher.Created += changed;
            _watcher.Deleted += changed;
            _watcher.Renamed += (_, _) => Interlocked.Increment(ref _events);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // The machine's watch limit, say: the game plays, edits need a restart.
            _watcher?.Dispose();
            _watcher = null;
            Host.Log.Warning($"--watch: {root} cannot be watched ({ex.Message}); content edits need a restart.");
            return;
        }
        Host.Log.Info($"Watching {root} for content changes.");
    }

    // After the late hooks: objects let go this frame are destroyed in its last stage, and the
    // reloaded scene replaces the old one at the start of the next.
    protected override void OnAfterLateUpdate()
    {
        if (Interlocked.Exchange(ref _events, 0) > 0) _quiet = 0;
        else if (_quiet >= 0 && ++_quiet >= QuietFrames)
        {
            _quiet = -1;
            CheckNow();
        }
    }

    /// <summary>Reads the folder now: reloads if a file changed and everything loads; shows the error if not.</summary>
    public void CheckNow()
    {
        var root = Host.Content.Root;
        var stamps = Stamps(root);
        int changed = Changes(_stamps, stamps);
        if (changed == 0) return;
        _stamps = stamps;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        string? error = Probe(root);
        if (error != null)
        {
            Error = error;
            Host.Log.Error($"Content not reloaded: {error}");
            ShowBanner(error);
            return;
        }
        Error = null;
        HideBanner();
        Apply(changed, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    /// <summary>Loads every file in a scratch host; the first error as one line, or null.</summary>
    private string? Probe(string root)
    {
        string data = Path.Combine(Path.GetTempPath(), "wormfeed-watch-" + Guid.NewGuid().ToString("N"));
        var probe = new Host(1, data);
        try
        {
            probe.UseContent(root);
            Boot.Configure(probe, new AppOptions { Scene = _options.Scene, DataDir = data });
            probe.Content.LoadAll();
            // The scene on screen restarts from the new files: it must still be there.
            string shown = Host.Scenes.Active.Name;
            if (!probe.Scenes.Exists(shown)) return $"content/scenes/{shown}.json: the scene on screen is gone";
            return null;
        }
        catch (ContentException ex) { return ex.Message; }
        catch (Exception ex) when (ex is not OutOfMemoryException) { return $"{ex.GetType().Name}: {ex.Message}"; }
        finally
        {
            probe.Dispose();
            Host.MakeCurrent();
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void Apply(int changed, double checkedMs)
    {
        string scene = Host.Scenes.Active.Name;
        Host.ReloadContent();
        // Objects kept across scenes hold the old assets: they go, and the boot makes its own again.
        foreach (var root in Host.Scenes.Persistent.Roots.ToArray())
            if (root != _banner) GameObject.Destroy(root);
        Boot.InstallTools(Host, _options);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Content.LoadAll();
        Host.Scenes.Load(scene);
        Reloads++;
        double loadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (Host.FindSystem<Tessel.Input.InputRecorder>()?.Path is { } recording)
            Host.Log.Warning($"The recording {recording} will not replay past frame {Host.Clock.FrameCount}: a replay does not reload content.");
        Host.Log.Info($"Content reloaded ({changed} file{(changed == 1 ? "" : "s")} changed; checked in {checkedMs:F0} ms, loaded in {loadMs:F0} ms): scene '{scene}' restarts.");
    }

    private static Dictionary<string, ulong> Stamps(string root)
    {
        var map = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            ulong h = 0xCBF29CE484222325UL;
            try { foreach (byte b in File.ReadAllBytes(file)) h = (h ^ b) * 0x100000001B3UL; }
            catch (IOException) { h = 0; }           // being written: the next event reads it again
            catch (UnauthorizedAccessException) { h = 0; }
            map[file] = h;
        }
        return map;
    }

    private static int Changes(Dictionary<string, ulong> before, Dictionary<string, ulong> after)
    {
        int n = 0;
        foreach (var (file, h) in after) if (!before.TryGetValue(file, out var old) || old != h) n++;
        foreach (var file in before.Keys) if (!after.ContainsKey(file)) n++;
        return n;
    }

    // ---- the error on screen ----

    private void ShowBanner(string error)
    {
        if (_banner == null)
        {
            _banner = new GameObject("ContentError");
            var canvas = _banner.AddComponent<Canvas>();
            canvas.sortOrder = 10_000;
            _banner.AddComponent<RectTransform>();
            var strip = new GameObject("Strip");
            strip.Transform.SetParent(_banner.Transform, false);
            var rect = strip.AddComponent<RectTransform>();
            rect.anchorMin = new Vector2(0, 1);
            rect.anchorMax = new Vector2(1, 1);
            rect.pivot = new Vector2(0.5f, 1);
            rect.sizeDelta = new Vector2(0, 300);
            strip.AddComponent<Image>().color = Color.Hex("#7a1010e6");
            var label = new GameObject("Message");
            label.Transform.SetParent(strip.Transform, false);
            var lr = label.AddComponent<RectTransform>();
            lr.anchorMin = Vector2.Zero;
            lr.anchorMax = Vector2.One;
            lr.sizeDelta = new Vector2(-48, -36);
            _bannerText = label.AddComponent<Text>();
            _bannerText.fontSize = 34;
            _bannerText.bold = false;
            _bannerText.bestFit = true;
            _bannerText.minFontSize = 18;
            _bannerText.color = Color.White;
            _bannerText.alignment = TextAnchor.MiddleLeft;
            _banner.KeepAcrossScenes();
        }
        _bannerText!.text = "Content not reloaded (the last good content runs):\n" + error;
        _banner.SetActive(true);
    }

    private void HideBanner() => _banner?.SetActive(false);

    protected override void OnShutdown()
    {
        _watcher?.Dispose();
        _watcher = null;
    }
}
