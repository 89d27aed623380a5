using System.Globalization;
using System.Text;
using Tessel.Core;

namespace Tessel.Input;

/// <summary>
/// Writes the input the game reads, frame by frame, to a recording (see <see cref="InputRecording"/>):
/// each frame's stepped time and input after latching, the pauses, the cap on fixed steps per
/// frame when it changes, and every
/// <see cref="HashPeriod"/> frames the state hash. Lines go out as they happen and the file is
/// flushed with each hash, so a run that crashes keeps its recording. Allocation-free per frame.
/// </summary>
public sealed class InputRecorder : EngineSystem
{
    /// <summary>Frames between state hashes (one second at 60 frames per second).</summary>
    public const int HashPeriod = 60;

    // Right after the input step has latched the frame.
    public override int Order => -999;

    private StreamWriter? _out;
    private readonly char[] _line = new char[4096];
    private int _length;
    private Action<bool>? _paused;
    private int _cap = -1;

    public string? Path { get; private set; }

    /// <summary>Starts recording into <paramref name="path"/> (replaced), after the header lines of <paramref name="meta"/>.</summary>
    public void Start(string path, IEnumerable<KeyValuePair<string, string>> meta)
    {
        if (_out != null) throw new InvalidOperationException("already recording");
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _out = new StreamWriter(full, append: false, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = false };
        Path = full;
        _out.Write(InputRecording.Magic);
        _out.Write(' ');
        _out.Write(InputRecording.Format.ToString(CultureInfo.InvariantCulture));
        _out.Write('\n');
        foreach (var kv in meta)
        {
            if (kv.Key.Length == 0 || kv.Key.Contains(' ') || kv.Key.Contains('\n') || kv.Value.Contains('\n'))
                throw new ArgumentException($"meta '{kv.Key}' cannot be written on one line");
            _out.Write("meta ");
            _out.Write(kv.Key);
            _out.Write(' ');
            _out.Write(kv.Value);
            _out.Write('\n');
        }
        _out.Flush();
        _paused = p =>
        {
            // A pause between frames belongs before the next one.
            Begin("pause "); Long(Host.Clock.FrameCount + 1); Space(); Append(p ? "1" : "0"); Flush();
        };
        Host.Paused += _paused;
    }

    protected internal override void OnFrameStart()
    {
        if (_out == null) return;
        // The window caps the fixed steps of a long frame (headless runs do not): a replay must too.
        int cap = Host.Clock.MaxFixedStepsPerFrame;
        if (cap != _cap)
        {
            _cap = cap;
            Begin("cap "); Long(Host.Clock.FrameCount); Space(); Long(cap); Flush();
        }
        var f = Host.Input.Frame;
        Begin("f "); Long(Host.Clock.FrameCount); Space();
        Float(Host.Clock.UnscaledDeltaTime); Space();
        Float(f.Pointer.X); Space(); Float(f.Pointer.Y); Space();
        Append(f.Down ? "1" : "0"); Space();
        Float(f.Stick.X); Space(); Float(f.Stick.Y); Space();
        Float(f.Screen.X); Space(); Float(f.Screen.Y); Space();
        bool any = false;
        for (int k = 0; k < 512; k++)
        {
            if (!f.Keys[k]) continue;
            if (any) Append(",");
            Long(k);
            any = true;
        }
        if (!any) Append("-");
        Flush();
    }

    protected internal override void OnFrameEnd()
    {
        if (_out == null || Host.Clock.FrameCount % HashPeriod != 0) return;
        Begin("hash "); Long(Host.Clock.FrameCount); Space();
        StateHash.Compute(Host).TryFormat(_line.AsSpan(_length), out int n, "x16", CultureInfo.InvariantCulture);
        _length += n;
        Flush();
        _out.Flush();
    }

    /// <summary>Writes the end line and closes the file (also at shutdown).</summary>
    public void Stop()
    {
        if (_out == null) return;
        Begin("end "); Long(Host.Clock.FrameCount); Flush();
        _out.Dispose();
        _out = null;
        if (_paused != null) Host.Paused -= _paused;
    }

    protected internal override void OnShutdown() => Stop();

    private void Begin(string s) { _length = 0; Append(s); }
    private void Space() => _line[_length++] = ' ';
    private void Append(string s) { s.AsSpan().CopyTo(_line.AsSpan(_length)); _length += s.Length; }
    private void Long(long v) { v.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture); _length += n; }
    private void Float(float v) { v.TryFormat(_line.AsSpan(_length), out int n, "R", CultureInfo.InvariantCulture); _length += n; }

    private void Flush()
    {
        _line[_length++] = '\n';
        _out!.Write(_line, 0, _length);
        _length = 0;
    }
}
