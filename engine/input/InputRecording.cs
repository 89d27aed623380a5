using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tessel.Input;

/// <summary>
/// A run's input as a text file, one line each:
/// <code>
/// tessel-recording 1
/// meta KEY VALUE…          what the app needs to set the run up again (seed, content version, saves)
/// pause FRAME 0|1           the application paused or resumed before that frame
/// cap FRAME N               from that frame on, at most N fixed steps a frame (0: no cap)
/// f FRAME DT PX PY DOWN SX SY W H KEYS   one per frame: stepped time, pointer, held, stick, screen, keys (codes, comma-separated, or -)
/// hash FRAME HEX            the state hash at the end of that frame
/// end FRAME                 the last frame recorded
/// </code>
/// Floats are written so they read back to the same bits. A file cut short (a crash) still reads,
/// up to its last whole line.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "tessel-recording";
    public const int Format = 1;

    public readonly struct Step
    {
        public readonly long FrameNumber;
        public readonly float Delta;
        public readonly InputFrame Input;
        public Step(long frame, float delta, in InputFrame input) { FrameNumber = frame; Delta = delta; Input = input; }
    }

    /// <summary>The app's own facts about the run, in order (keys may repeat).</summary>
    public List<KeyValuePair<string, string>> Meta { get; } = new();
    public List<Step> Steps { get; } = new();
    public List<(long frame, bool paused)> Pauses { get; } = new();
    public List<(long frame, int steps)> StepCaps { get; } = new();
    public Dictionary<long, ulong> Hashes { get; } = new();
    /// <summary>The last frame the recorder saw end (0 when the file was cut short before its end line).</summary>
    public long End { get; set; }

    public string? GetMeta(string key)
    {
        foreach (var kv in Meta) if (kv.Key == key) return kv.Value;
        return null;
    }

    /// <summary>Reads a recording; a malformed line throws <see cref="FormatException"/> naming the file and line.</summary>
    public static InputRecording Load(string path)
    {
        var r = new InputRecording();
        using var reader = new StreamReader(path, Encoding.UTF8);
        string? line = reader.ReadLine();
        int number = 1;
        if (line == null || !line.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new FormatException($"{path}:1: not an input recording (it should start with '{Magic}')");
        if (!int.TryParse(line.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format != Format)
            throw new FormatException($"{path}:1: recording format '{line[(Magic.Length + 1)..]}' is not supported (this build reads {Format})");
        long lastFrame = 0;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            if (line.Length == 0) continue;
            // A last line without its newline may be half written: the run was killed mid-write.
            if (reader.EndOfStream && !EndsWithNewline(path)) break;
            var parts = line.Split(' ');
            try
            {
                switch (parts[0])
                {
                    case "meta":
                        if (parts.Length < 2) throw new FormatException("a meta line needs a key");
                        r.Meta.Add(new(parts[1], parts.Length > 2 ? line[(6 + parts[1].Length)..].TrimStart() : ""));
                        break;
                    case "pause":
                        Need(parts, 3);
                        r.Pauses.Add((Long(parts[1]), parts[2] == "1"));
                        break;
                    case "cap":
                    {
                        Need(parts, 3);
                        long n = Long(parts[2]);
                        if (n < 0 || n > 1000) throw new FormatException($"step cap {n} is out of range");
                        r.StepCaps.Add((Long(parts[1]), (int)n));
                        break;
                    }
                    case "f":
                    {
                        Need(parts, 11);
                        long frame = Long(parts[1]);
                        if (frame <= lastFrame) throw new FormatException($"frame {frame} comes after frame {lastFrame}");
                        lastFrame = frame;
                        var f = new InputFrame
                        {
                            Pointer = new Vector2(Float(parts[3]), Float(parts[4])),
                            Down = parts[5] == "1",
                            Stick = new Vector2(Float(parts[6]), Float(parts[7])),
                            Screen = new Vector2(Float(parts[8]), Float(parts[9])),
                        };
                        if (parts[10] != "-")
                            foreach (var k in parts[10].Split(','))
                            {
                                int code = (int)Long(k);
                                if ((uint)code >= 512) throw new FormatException($"key code {code} is out of range");
                                f.Keys[code] = true;
                            }
                        float dt = Float(parts[2]);
                        if (!(dt >= 0f) || dt > 10f) throw new FormatException($"frame time {parts[2]} is out of range");
                        r.Steps.Add(new Step(frame, dt, f));
                        break;
                    }
                    case "hash":
                        Need(parts, 3);
                        if (!ulong.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong h))
                            throw new FormatException($"'{parts[2]}' is not a hash");
                        r.Hashes[Long(parts[1])] = h;
                        break;
                    case "end":
                        Need(parts, 2);
                        r.End = Long(parts[1]);
                        break;
                    default:
                        throw new FormatException($"unknown line kind '{parts[0]}'");
                }
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{path}:{number}: {ex.Message}");
            }
        }
        return r;
    }

    private static bool EndsWithNewline(string path)
    {
        using var fs = File.OpenRead(path);
        if (fs.Length == 0) return true;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() == '\n';
    }

    private static void Need(string[] parts, int n)
    {
        if (parts.Length != n) throw new FormatException($"a '{parts[0]}' line has {n - 1} values, not {parts.Length - 1}");
    }

    private static long Long(string s) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : throw new FormatException($"'{s}' is not a whole number");

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw new FormatException($"'{s}' is not a number");
}
