using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Core;

/// <summary>
/// The host's log. Messages keep their rich-text tags (&lt;color=#rrggbb&gt;, &lt;b&gt;) in
/// <see cref="Entries"/>; the terminal gets them as ANSI colours and the log file as plain text.
/// </summary>
public sealed partial class LogSink : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly Host _host;

    /// <summary>Write to standard output (the app turns it on; tests keep it off).</summary>
    public bool ToConsole { get; set; }
    public bool Colours { get; set; } = !Console.IsOutputRedirected;
    /// <summary>Entries kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;

    internal LogSink(Host host) => _host = host;

    public IReadOnlyList<LogEntry> Entries { get { lock (_lock) return _entries.ToArray(); } }

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, _host.Clock.FrameCount);
        lock (_lock)
        {
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 10);
            _entries.Add(e);
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            // The file is read as plain text: rich-text tags only colour the terminal.
            if (_file != null) WriteFile(prefix + StripTags(message));
            if (ToConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(Colours ? ToAnsi(prefix, message, level) : prefix + StripTags(message));
            }
        }
    }

    // A full disk must not turn every log line into an exception in the caller's hook: the file
    // is given up once, said once, and the log goes on in memory and on the terminal.
    private void WriteFile(string line)
    {
        try { _file!.WriteLine(line); }
        catch (IOException ex)
        {
            var file = _file!;
            _file = null;
            try { file.Dispose(); } catch (IOException) { }
            string said = $"The log file could not be written ({ex.Message}); the log goes on in memory and on the terminal.";
            _entries.Add(new LogEntry(LogLevel.Warning, said, _host.Clock.FrameCount));
            if (ToConsole) Console.Out.WriteLine("[warn] " + said);
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_lock)
            foreach (var e in _entries)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        lock (_lock)
            foreach (var e in _entries)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    [GeneratedRegex(@"</?(color(=#?[0-9a-fA-F]{6,8}|=[a-z]+)?|b|i|size(=\d+)?)>")]
    private static partial Regex TagRegex();

    public static string StripTags(string s) => TagRegex().Replace(s, "");

    private static string ToAnsi(string prefix, string message, LogLevel level)
    {
        var sb = new StringBuilder();
        if (level == LogLevel.Warning) sb.Append("\u001b[33m");
        else if (level == LogLevel.Error) sb.Append("\u001b[31m");
        sb.Append(prefix);
        int last = 0;
        foreach (Match m in TagRegex().Matches(message))
        {
            sb.Append(message, last, m.Index - last);
            last = m.Index + m.Length;
            string tag = m.Value;
            if (tag.StartsWith("</")) { sb.Append("\u001b[0m"); continue; }
            if (tag == "<b>") { sb.Append("\u001b[1m"); continue; }
            if (tag.StartsWith("<color="))
            {
                string v = tag[7..^1].TrimStart('#');
                if (v.Length >= 6 && int.TryParse(v[..6], System.Globalization.NumberStyles.HexNumber, null, out int rgb))
                    sb.Append($"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m");
                else sb.Append(v switch { "red" => "\u001b[31m", "green" => "\u001b[32m", "yellow" => "\u001b[33m", "blue" => "\u001b[34m", _ => "" });
            }
        }
        sb.Append(message, last, message.Length - last);
        sb.Append("\u001b[0m");
        return sb.ToString();
    }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
