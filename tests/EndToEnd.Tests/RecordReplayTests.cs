/*
 * Plays the game headless for a set number of frames while it writes a recording, then feeds that
 * file to a fresh host and compares state hashes taken every 60 frames. Record leaves the file at
 * Rec, InputRecording.Load reads it back, and Replay drives a new host through it and returns the
 * replay object whose hash results the tests check. Other tests edit or forge the file first, or
 * go through RunRecording.Replay or a separate process, to see what is refused. Everything on disk
 * lies under _dir, which Dispose removes.
 */
using System.Diagnostics;
using Tessel.Input;
using Wormfeed.App;
using Wormfeed.App.Tools;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>Recorded runs play back to the same state, second by second, and a changed input is caught.</summary>
public class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two cases share this
    /// folder or the recording in it.
    /// </summary>
    private readonly string _dir = TestHost.NewFolder("wf-rec");
    private string Rec => Path.Combine(_dir, "run.rec");

    public RecordReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Records <paramref name="frames"/> frames; <paramref name="drive"/> injects input before each one.</summary>
    private void Record(int frames, bool autoplay, Action<Host, int>? drive = null)
    {
        var data = Path.Combine(_dir, "rec-data");
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = data, Autoplay = autoplay, Record = Rec });
        for (int i = 0; i < frames; i++)
        {
            // Input goes in before the step, so what is injected for index i is seen by that same
            // frame.
            drive?.Invoke(host, i);
            host.Step();
        }
        host.Quit();
    }

    /// <summary>Replays the recording in a fresh host and data folder to its end.</summary>
    private InputReplay Replay(InputRecording recording)
    {
        // A new name per call keeps a second replay in one test from starting on what the first
        // one saved.
        var data = Path.Combine(_dir, "replay-" + Guid.NewGuid().ToString("N"));
        var options = RunRecording.OptionsOf(recording, new AppOptions { Headless = true }, data, out var problem);
        Assert.Null(problem);
        var host = GameApp.CreateHost(options!);
        try
        {
            // BeginFrame hands out the time step for each frame and returns false at the end.
            // Stepping with that dt, not the host's default, keeps the replay on the recorded
            // timing.
            var replay = RunRecording.Play(host, recording);
            while (replay.BeginFrame(out float dt)) host.Step(dt);
            return replay;
        }
        finally { host.Dispose(); }
    }

    /// <summary>
    /// Starts are 80 frames apart and a stroke lasts 60, so the finger is up for 20 frames between
    /// strokes and no two strokes overlap.
    /// </summary>
    private static readonly (int start, Vector2 dir)[] Strokes = { (100, new(1, 0)), (180, new(-1, 0)), (260, new(0, -1)), (340, new(1, 0)) };

    /// <summary>A finger drags the joystick right, left, down and right again, lifting between strokes.</summary>
    private static void Drag(Host host, int frame)
    {
        var centre = new Vector2(270, 400);
        foreach (var (start, dir) in Strokes)
        {
            // Frames since this stroke began. The stroke starting at 100 presses at 100, moves
            // from 101 to 159 and lifts at 160.
            int t = frame - start;
            if (t == 0) host.PointerDown(centre);
            else if (t > 0 && t < 60) host.PointerMove(centre + dir * Math.Min(t * 8, 120));
            else if (t == 60) host.PointerUp();
        }
    }

    [Fact]
    public void An_autopilot_run_replays_twice_with_the_recorded_hash_every_second()
    {
        Record(420, autoplay: true);
        var recording = InputRecording.Load(Rec);
        Assert.Equal(420, recording.Steps.Count);
        // One hash per 60 frames: 420 / 60 = 7.
        Assert.Equal(7, recording.Hashes.Count);
        var first = Replay(recording);
        var second = Replay(recording);
        Assert.Equal(-1, first.FirstDivergence);
        // The recorded hashes are sorted by frame because the trace is compared element by
        // element, in order.
        Assert.Equal(recording.Hashes.OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value)), first.Trace);
        Assert.Equal(first.Trace, second.Trace);
    }

    [Fact]
    public void A_mouse_driven_run_replays_and_a_changed_input_is_reported_where_it_parts()
    {
        Record(480, autoplay: false, Drag);
        var recording = InputRecording.Load(Rec);
        // Without a pressed pointer in the file, the replay could match while testing no input at
        // all.
        Assert.Contains(recording.Steps, s => s.Input.Down);
        var replay = Replay(recording);
        Assert.True(replay.FirstDivergence < 0, RunRecording.Summary(replay, recording));
        Assert.Equal(8, replay.HashesMatched);

        // The same file with the last stroke bent upwards from frame 370 on: the next hash (420) parts.
        var text = File.ReadAllLines(Rec).Select(line =>
        {
            var p = line.Split(' ');
            // Only frame lines from 370 on with the pointer down are altered. The "f" test comes
            // first, so the number is parsed only on frame lines.
            if (p[0] != "f" || long.Parse(p[1]) < 370 || p[5] != "1") return line;
            p[4] = (float.Parse(p[4]) + 80f).ToString("R");
            return string.Join(' ', p);
        });
        // ReadAllLines has already taken in the whole file, so the lazy Select can be written back
        // over the same path.
        File.WriteAllLines(Rec, text);
        var changed = Replay(InputRecording.Load(Rec));
        Assert.Equal(420, changed.FirstDivergence);
        // The hashes at 60, 120, 180, 240, 300 and 360 precede the change and match; those at 420
        // and 480 do not.
        Assert.Equal(6, changed.HashesMatched);
    }

    /// <summary>A recording is outside input: its saved files land only as plain names inside the replay's own folder.</summary>
    [Theory]
    [InlineData("file ../escape.json e30=", "saved file name '../escape.json' is not a plain file name")]
    [InlineData("file sub/prefs.json e30=", "saved file name 'sub/prefs.json' is not a plain file name")]
    [InlineData("file .. e30=", "saved file name '..' is not a plain file name")]
    [InlineData("file prefs.json ***", "saved file 'prefs.json' is not base64")]
    [InlineData("seed -4", "seed '-4' is not a whole number")]
    [InlineData("level two", "level 'two' is not a whole number")]
    public void A_hostile_recording_header_is_refused(string meta, string expected)
    {
        // The smallest recording that loads: one meta line under test and no frames, so only the
        // header can cause the refusal.
        File.WriteAllText(Rec, $"tessel-recording 1\nmeta {meta}\nend 0\n");
        var data = Path.Combine(_dir, "replay");
        Assert.Null(RunRecording.OptionsOf(InputRecording.Load(Rec), new AppOptions { Headless = true }, data, out var problem));
        Assert.Equal(expected, problem);
        // From the folder "replay", "../escape.json" would land here, one level up.
        Assert.False(File.Exists(Path.Combine(_dir, "escape.json")));
        // GetFiles throws if the folder is missing, so this also requires that it exists, empty,
        // after the refusal.
        Assert.Empty(Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_replay_never_writes_into_a_data_folder_that_holds_something()
    {
        Record(2, autoplay: false);
        var data = Path.Combine(_dir, "saves");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"mine\": 1}");
        Assert.Equal(1, RunRecording.Replay(new AppOptions { Headless = true, Replay = Rec, DataDir = data }));
        Assert.Equal("{\"mine\": 1}", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_recording_made_by_one_process_replays_in_another()
    {
        string Run(params string[] args)
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(typeof(Boot).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read; read one
            // after the other, a full pipe could block the child and hang both.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, output + err.Result);
            return output;
        }
        // Three humans meet in the first seconds of level 1: their contacts are solved in the
        // backend's pair order, which two processes shared only once the hash seed was pinned.
        Run("--headless", "--autoplay", "--frames", "300", "--data-dir", Path.Combine(_dir, "a"), "--record", Rec);
        string replayed = Run("--headless", "--replay", Rec);
        // 300 frames at one hash per 60 give the 5 hashes.
        Assert.Contains("replay: 300 of 300 recorded frames; all 5 state hashes match", replayed);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_said_with_the_flag_and_nothing_starts()
    {
        // A plain file stands where the recording's folder should be, so the path cannot be
        // created, whatever the user's rights.
        string inTheWay = Path.Combine(_dir, "a-file");
        File.WriteAllText(inTheWay, "");
        var ex = Assert.ThrowsAny<IOException>(() => GameApp.CreateHost(new AppOptions { Headless = true, DataDir = Path.Combine(_dir, "d"), Record = Path.Combine(inTheWay, "run.rec") }));
        Assert.StartsWith("--record cannot write " + Path.Combine(inTheWay, "run.rec"), ex.Message);
    }

    [Fact]
    public void A_replay_holds_its_data_folder_as_a_game_does()
    {
        Record(5, autoplay: false);
        string data = Path.Combine(_dir, "held");
        string log = Path.Combine(data, GameApp.LogFile);
        using (var game = Tessel.Storage.FolderLock.TryTake(data, out _))
        {
            // Had the lock not been taken, the refusal below would prove nothing about a folder in
            // use.
            Assert.NotNull(game);
            Assert.Equal(1, RunRecording.Replay(new AppOptions { Headless = true, Replay = Rec, DataDir = data }));
            Assert.False(File.Exists(log), "the replay ran on a folder in use");
        }
        // Let go, the folder holding only the lock file counts as empty, and the replay runs there.
        RunRecording.Replay(new AppOptions { Headless = true, Replay = Rec, DataDir = data });
        Assert.True(File.Exists(log), "the replay did not run");
    }
}
