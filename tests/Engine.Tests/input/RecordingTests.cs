/*
 * Checks that input recorded on one host replays on another as the same frames, and that damaged
 * recording files are refused with a precise message. The main test drives a host while
 * InputRecorder writes File1, quits it, loads the file as an InputRecording and hands that to
 * InputReplay on a fresh host. Seen turns the state after each frame into text, so both runs can
 * be compared as lists. The format tests skip the hosts and load small handwritten files.
 */
using Tessel.Input;

namespace Tessel.Tests.Input;

public class RecordingTests : IDisposable
{
    private readonly string _dir = TestHost.NewFolder("tessel-rec");
    private string File1 => Path.Combine(_dir, "a.rec");

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder is made before and deleted
    /// after every one, and no a.rec is left for the next.
    /// </summary>
    public RecordingTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>What the game saw each frame: pointer edges, held keys, the stick and the time.</summary>
    private static string Seen(Host h) =>
        $"{h.Clock.FrameCount} {h.Clock.UnscaledDeltaTime:R}/{h.Clock.DeltaTime:R} {h.Input.PointerPosition} {h.Input.PointerPressed}/{h.Input.PointerHeld}/{h.Input.PointerReleased} " +
        $"{h.Input.WasKeyPressed(Key.Space)}/{h.Input.IsKeyDown(Key.A)}/{h.Input.WasKeyReleased(Key.A)} {h.Input.LeftStick} {h.Input.ScreenSize}";

    /// <summary>
    /// A tap between two frames, keys, a stick, odd frame times (a long one cut by the window's cap
    /// on fixed steps), a resize and a pause: the replay shows the game the same frames, edges included.
    /// </summary>
    [Fact]
    public void A_recording_plays_back_every_frame_as_the_game_read_it()
    {
        var seen = new List<string>();
        var paused = new List<(long, bool)>();
        using (var h = TestHost.Create(3, rethrow: false))
        {
            h.Paused += p => paused.Add((h.Clock.FrameCount, p));
            h.GetSystem<InputRecorder>().Start(File1, new[] { new KeyValuePair<string, string>("seed", "3") });
            h.Clock.MaxFixedStepsPerFrame = 3;
            // The times repeat every four frames, so 0.25 s comes at i = 2 and i = 6. The first is
            // cut by the cap of 3 fixed steps; the second runs after the cap is lifted at i = 5.
            float[] dts = { 1f / 60f, 0.1f / 3f, 0.25f, 1e-7f };
            for (int i = 0; i < 8; i++)
            {
                if (i == 1) { h.PointerDown(new Vector2(10.5f, 20.25f)); h.PointerUp(); }   // press and release between frames
                if (i == 2) { h.KeyDown(Key.A); h.TapKey(Key.Space); h.Input.SetLeftStick(new Vector2(0.3f, -1f)); }
                if (i == 4) { h.KeyUp(Key.A); h.Input.ScreenSize = new Vector2(800, 600); h.SetPaused(true); }
                if (i == 5) { h.SetPaused(false); h.Clock.MaxFixedStepsPerFrame = 0; }
                h.Step(dts[i % dts.Length]);
                seen.Add(Seen(h));
            }
            h.Quit();
        }
        var rec = InputRecording.Load(File1);
        Assert.Equal("3", rec.GetMeta("seed"));
        Assert.Equal(8, rec.End);
        // Frames are numbered from 1, so a change made before the Step of i = 4 is stored under
        // frame 5, and one made at i = 5 under frame 6.
        Assert.Equal(new[] { (5L, true), (6L, false) }, rec.Pauses);
        // The cap was set after Start but before the first Step, so it belongs to frame 1.
        Assert.Equal(new[] { (1L, 3), (6L, 0) }, rec.StepCaps);

        var replayed = new List<string>();
        var replayPauses = new List<(long, bool)>();
        using (var h = TestHost.Create(3, rethrow: false))
        {
            h.Paused += p => replayPauses.Add((h.Clock.FrameCount, p));
            var replay = h.GetSystem<InputReplay>();
            replay.Start(rec);
            h.KeyDown(Key.Z);   // live input is ignored while a replay plays
            // BeginFrame must come before each Step, since it supplies the recorded frame time. It
            // returns false when no frame is left, which ends the loop.
            while (replay.BeginFrame(out float dt)) { h.Step(dt); replayed.Add(Seen(h)); }
            Assert.True(replay.Finished);
            Assert.False(h.Input.IsKeyDown(Key.Z));
        }
        Assert.Equal(seen, replayed);
        // Nothing in the replay block calls SetPaused, so these events can only come from the
        // recording.
        Assert.Equal(paused, replayPauses);
    }

    /// <summary>Recording and replaying are per-frame code: once warm they allocate nothing, hash frames included.</summary>
    [Fact]
    public void Recording_and_replaying_allocate_nothing_per_frame()
    {
        using (var h = new Host(1))
        {
            for (int i = 0; i < 20; i++) new GameObject("thing" + i).Transform.Position = new Vector3(i, 0, 0);
            h.GetSystem<InputRecorder>().Start(File1, Array.Empty<KeyValuePair<string, string>>());
            h.KeyDown(Key.A);
            h.PointerDown(new Vector2(3, 4));
            // 130 frames run unmeasured as a warm-up. With the 240 measured ones the file holds
            // 370 frames.
            h.StepFrames(130);
            Assert.Equal(0, Allocated.By(() => h.StepFrames(240)));
            h.Quit();
        }
        var rec = InputRecording.Load(File1);
        using (var h = new Host(1))
        {
            var replay = h.GetSystem<InputReplay>();
            replay.Start(rec);
            // The count is tested before BeginFrame, so the loop stops without taking a 131st
            // frame that would never be stepped.
            for (int i = 0; i < 130 && replay.BeginFrame(out float dt); i++) h.Step(dt);
            // 130 + 200 = 330 frames are fewer than the 370 recorded, so the measured loop does
            // not run into the end of the recording.
            Assert.Equal(0, Allocated.By(() => { for (int i = 0; i < 200 && replay.BeginFrame(out float dt); i++) h.Step(dt); }));
        }
    }

    /// <summary>
    /// Each sample becomes the third line of the file, after the header and a meta line, hence
    /// ":3:" in the messages. The first sample lacks its last field and so has 9 values. Frame 0 is
    /// refused because the first frame number must be above 0, and in "65,999" only the second key
    /// code is reported.
    /// </summary>
    [Theory]
    [InlineData("f 1 0.1 0 0 0 0 0 540 960", ":3: a 'f' line has 10 values, not 9")]
    [InlineData("f 1 x 0 0 0 0 0 540 960 -", ":3: 'x' is not a number")]
    [InlineData("f 1 NaN 0 0 0 0 0 540 960 -", ":3: 'NaN' is not a number")]
    [InlineData("f 1 -1 0 0 0 0 0 540 960 -", ":3: frame time -1 is out of range")]
    [InlineData("f 1 0.1 0 0 0 0 0 540 960 65,999", ":3: key code 999 is out of range")]
    [InlineData("f 0 0.1 0 0 0 0 0 540 960 -", ":3: frame 0 comes after frame 0")]
    [InlineData("hash 60 zz", ":3: 'zz' is not a hash")]
    [InlineData("jump 3", ":3: unknown line kind 'jump'")]
    public void A_damaged_recording_names_its_line(string line, string expected)
    {
        File.WriteAllText(File1, $"tessel-recording 1\nmeta seed 1\n{line}\nend 1\n");
        var ex = Assert.Throws<FormatException>(() => InputRecording.Load(File1));
        Assert.Equal(File1 + expected, ex.Message);
    }

    [Theory]
    [InlineData("", ":1: not an input recording")]
    [InlineData("tessel-recording 9\n", ":1: recording format '9' is not supported")]
    public void A_file_of_another_kind_is_refused(string text, string expected)
    {
        File.WriteAllText(File1, text);
        // Only the start of the message is compared, so it may carry more text after the expected
        // part.
        Assert.StartsWith(File1 + expected, Assert.Throws<FormatException>(() => InputRecording.Load(File1)).Message);
    }

    [Fact]
    public void A_recording_cut_off_mid_line_keeps_its_whole_lines()
    {
        // The second f line breaks off in the middle of its values and has no newline, so one step
        // remains. The hash line before it is whole and is read as hexadecimal, ff giving 255 for
        // frame 60. With no end line, End stays 0.
        File.WriteAllText(File1, "tessel-recording 1\nf 1 0.1 0 0 0 0 0 540 960 -\nhash 60 00000000000000ff\nf 2 0.1 0 0 0 0 0 54");
        var rec = InputRecording.Load(File1);
        Assert.Single(rec.Steps);
        Assert.Equal(0xFFUL, rec.Hashes[60]);
        Assert.Equal(0, rec.End);
    }
}
