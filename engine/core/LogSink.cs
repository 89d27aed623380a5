using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Core;

/// <summary>
/// The host's log. Messages keep their rich-text tags (&lt;color=#rrggbb&gt;, &lt;b&gt;) in
/// <see cref="Entries"/>; the terminal gets them as ANSI colours and the log file as plain text.
/// A line given as characters (<see cref="Write(LogLevel, ReadOnlySpan{char})"/>) reaches the file
/// and the terminal without allocating; only the memory store makes a string of it.
/// </summary>
public sealed partial class LogSink : IDisposable
{
    // Oldest first from _head; grows by doubling up to Capacity, then the oldest line gives way.
    private LogEntry[] _entries = new LogEntry[64];
    private int _head, _count;
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly Host _host;

    /// <summary>Write to standard output (the app turns it on; tests keep it off).</summary>
    public bool ToConsole { get; set; }
    public bool Colours { get; set; } = !Console.IsOutputRedirected;
    /// <summary>Entries kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;
    /// <summary>
    /// Keep the lines in memory (<see cref="Entries"/>, <see cref="Contains"/>): on by default, for
    /// tests and checks; the running game writes its log to its file and the terminal only.
    /// </summary>
    public bool KeepInMemory { get; set; } = true;

    internal LogSink(Host host) => _host = host;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                var copy = new LogEntry[_count];
                for (int i = 0; i < _count; i++) copy[i] = _entries[(_head + i) % _entries.Length];
                return copy;
            }
        }
    }

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // A link planted in the log's place would have the log truncate whatever it points to.
        Tessel.Storage.FileLinks.Drop(path);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan(), message);

    /// <summary>A line from characters the caller keeps (formatted into a buffer of its own).</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message, null);

    private void Write(LogLevel level, ReadOnlySpan<char> text, string? message)
    {
        lock (_lock)
        {
            if (KeepInMemory) Keep(new LogEntry(level, message ?? new string(text), _host.Clock.FrameCount));
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            // The file is read as plain text: rich-text tags only colour the terminal.
            if (_file != null) WriteFile(prefix, text);
            if (ToConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                if (Colours) WriteAnsi(w, prefix, text, level);
                else
                {
                    w.Write(prefix);
                    WritePlain(w, text);
                    w.WriteLine();
                }
            }
        }
    }

    private void Keep(LogEntry e)
    {
        int cap = Math.Max(1, Capacity);
        while (_count >= cap)
        {
            _entries[_head] = default;
            _head = (_head + 1) % _entries.Length;
            _count--;
        }
        if (_count == _entries.Length)
        {
            var grown = new LogEntry[(int)Math.Min(cap, 2L * _entries.Length)];
            for (int i = 0; i < _count; i++) grown[i] = _entries[(_head + i) % _entries.Length];
            _entries = grown;
            _head = 0;
        }
        _entries[(_head + _count) % _entries.Length] = e;
        _count++;
    }

    // A full disk must not turn every log line into an exception in the caller's hook: the file
    // is given up once, said once, and the log goes on in memory and on the terminal.
    private void WriteFile(string prefix, ReadOnlySpan<char> text)
    {
        try
        {
            _file!.Write(prefix);
            WritePlain(_file, text);
            _file.WriteLine();
            _file.Flush();
        }
        catch (IOException ex)
        {
            var file = _file!;
            _file = null;
            try { file.Dispose(); } catch (IOException) { }
            string said = $"The log file could not be written ({ex.Message}); the log goes on in memory and on the terminal.";
            if (KeepInMemory) Keep(new LogEntry(LogLevel.Warning, said, _host.Clock.FrameCount));
            if (ToConsole) Console.Out.WriteLine("[warn] " + said);
        }
    }

    /// <summary>The text without its rich-text tags, written piece by piece.</summary>
    private static void WritePlain(TextWriter w, ReadOnlySpan<char> text)
    {
        int last = 0;
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = NextTag(text, i + 1))
        {
            int n = TagLength(text, i);
            if (n == 0) continue;
            w.Write(text[last..i]);
            last = i + n;
            i = last - 1;
        }
        w.Write(text[last..]);
    }

    private static int NextTag(ReadOnlySpan<char> text, int from)
    {
        if (from >= text.Length) return -1;
        int k = text[from..].IndexOf('<');
        return k < 0 ? -1 : from + k;
    }

    /// <summary>
    /// The length of the rich-text tag starting at <paramref name="i"/>, or 0: the tags
    /// <see cref="TagRegex"/> knows (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt; and
    /// their closings), matched without the regex engine, which allocates per scan of a span.
    /// </summary>
    private static int TagLength(ReadOnlySpan<char> s, int i)
    {
        int j = i + 1;
        if (j < s.Length && s[j] == '/') j++;
        var rest = s[j..];
        if (rest.StartsWith("b>") || rest.StartsWith("i>")) return j + 2 - i;
        if (rest.StartsWith("color"))
        {
            j += 5;
            if (j < s.Length && s[j] == '=')
            {
                j++;
                if (j < s.Length && s[j] == '#')
                {
                    j++;
                    int hex = 0;
                    while (j < s.Length && char.IsAsciiHexDigit(s[j])) { j++; hex++; }
                    if (hex < 6 || hex > 8) return 0;
                }
                else
                {
                    int hex = 0, letters = 0;
                    int k = j;
                    while (k < s.Length && char.IsAsciiHexDigit(s[k])) { k++; hex++; }
                    if (hex >= 6 && hex <= 8 && k < s.Length && s[k] == '>') j = k;
                    else
                    {
                        while (j < s.Length && s[j] >= 'a' && s[j] <= 'z') { j++; letters++; }
                        if (letters == 0) return 0;
                    }
                }
            }
            return j < s.Length && s[j] == '>' ? j + 1 - i : 0;
        }
        if (rest.StartsWith("size"))
        {
            j += 4;
            if (j < s.Length && s[j] == '=')
            {
                j++;
                int digits = 0;
                while (j < s.Length && char.IsAsciiDigit(s[j])) { j++; digits++; }
                if (digits == 0) return 0;
            }
            return j < s.Length && s[j] == '>' ? j + 1 - i : 0;
        }
        return 0;
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_lock)
            for (int i = 0; i < _count; i++)
            {
                var e = _entries[(_head + i) % _entries.Length];
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            }
        return false;
    }

    public int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        lock (_lock)
            for (int i = 0; i < _count; i++)
            {
                var e = _entries[(_head + i) % _entries.Length];
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
            }
        return n;
    }

    [GeneratedRegex(@"</?(color(=#?[0-9a-fA-F]{6,8}|=[a-z]+)?|b|i|size(=\d+)?)>")]
    private static partial Regex TagRegex();

    public static string StripTags(string s) => TagRegex().Replace(s, "");

    // Written piece by piece (no string per line): escapes for the tags, the text between them as it is.
    private static void WriteAnsi(TextWriter w, string prefix, ReadOnlySpan<char> message, LogLevel level)
    {
        if (level == LogLevel.Warning) w.Write("\u001b[33m");
        else if (level == LogLevel.Error) w.Write("\u001b[31m");
        w.Write(prefix);
        int last = 0;
        Span<char> code = stackalloc char[24];
        for (int i = message.IndexOf('<'); i >= 0 && i < message.Length; i = NextTag(message, i + 1))
        {
            int len = TagLength(message, i);
            if (len == 0) continue;
            w.Write(message[last..i]);
            last = i + len;
            var tag = message.Slice(i, len);
            i = last - 1;
            if (tag.StartsWith("</")) { w.Write("\u001b[0m"); continue; }
            if (tag.SequenceEqual("<b>")) { w.Write("\u001b[1m"); continue; }
            if (tag.StartsWith("<color="))
            {
                var v = tag[7..^1].TrimStart('#');
                if (v.Length >= 6 && int.TryParse(v[..6], System.Globalization.NumberStyles.HexNumber, null, out int rgb)
                    && code.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m", out int n))
                    w.Write(code[..n]);
                else if (v.SequenceEqual("red")) w.Write("\u001b[31m");
                else if (v.SequenceEqual("green")) w.Write("\u001b[32m");
                else if (v.SequenceEqual("yellow")) w.Write("\u001b[33m");
                else if (v.SequenceEqual("blue")) w.Write("\u001b[34m");
            }
        }
        w.Write(message[last..]);
        w.Write("\u001b[0m");
        w.WriteLine();
    }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
