/*
 * Exercises the preferences store, which keeps typed values in one JSON file in a data folder.
 * Values set through a host's Prefs stay in memory until a save, the end of a frame or the host's
 * disposal writes them, so the tests open a second host on the same folder to see what really
 * reached the disk. Tests of damaged or edited files write the file before they make the host that
 * reads it. xUnit makes a new instance for each test, so each has a fresh folder, which Dispose
 * deletes.
 */
using Tessel.Storage;

namespace Tessel.Tests.storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wf-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The store's side files are named from this path: ".tmp" for a save in progress, and
    /// ".damaged-1", ".damaged-2" and so on for copies of bad files.
    /// </summary>
    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never made does not
        // fail the test either.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_quit_and_keep_their_kind_in_a_new_host()
    {
        using (var host = new Host(1, _dir))
        {
            Prefs.SetInt("coins", 12);
            Prefs.SetFloat("VX_currency_gold", 0.1f);
            // JSON has no number for NaN, so this value only comes back if the store writes it in
            // some other form.
            Prefs.SetFloat("odd", float.NaN);
            // Quotes, a backslash and a letter outside ASCII all have to survive the escaping.
            Prefs.SetString("PoolSaveData_1", "{\"a\": \"é\\n\"}");
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
            // The same key is set as an int and then as a string: the later kind replaces the
            // earlier one, and the key counts once.
            Prefs.SetInt("retyped", 3);
            Prefs.SetString("retyped", "three");
            Assert.False(File.Exists(PrefsFile));   // nothing written before a save or the quit
        }
        Assert.True(File.Exists(PrefsFile));

        using var again = new Host(1, _dir);
        var p = again.Prefs;
        Assert.Equal(12, p.GetInt("coins"));
        Assert.Equal(12f, p.GetFloat("coins"));               // an int reads as a float too
        Assert.Equal(0.1f, p.GetFloat("VX_currency_gold"));  // exact round trip
        Assert.Equal(-1, p.GetInt("VX_currency_gold", -1));   // a float is not silently truncated
        Assert.True(float.IsNaN(p.GetFloat("odd")));
        Assert.Equal("{\"a\": \"é\\n\"}", p.GetString("PoolSaveData_1"));
        Assert.Equal("dflt", p.GetString("coins", "dflt"));
        Assert.Equal("three", p.GetString("retyped"));
        Assert.False(p.HasKey("gone"));
        // The five are coins, VX_currency_gold, odd, PoolSaveData_1 and retyped; the deleted key
        // is not counted.
        Assert.Equal(5, p.Count);
        Assert.False(p.HasUnsavedChanges);

        // No Save follows, and the third host still finds nothing, so the reset itself reaches the
        // disk.
        Assert.True(p.ResetAll());
        using var third = new Host(1, _dir);
        Assert.Equal(0, third.Prefs.Count);
    }

    [Fact]
    public void A_text_set_from_characters_again_and_again_allocates_nothing_and_reads_and_saves_as_a_string()
    {
        using (var host = new Host(1, _dir))
        {
            var p = host.Prefs;
            char[] longer = "{\"crowd\":[12,7,3]}".ToCharArray(), shorter = "{\"crowd\":[9]}".ToCharArray();
            // Both lengths are set once before measuring, so whatever the store allocates for a
            // new key is already there when the count starts.
            p.SetString("PoolSaveData_2", longer);
            p.SetString("PoolSaveData_2", shorter);
            long bytes = Allocated.By(() =>
            {
                // The last round has i = 99, which is odd, so the shorter text is the one left in
                // the store.
                for (int i = 0; i < 100; i++) p.SetString("PoolSaveData_2", i % 2 == 0 ? longer : shorter);
            });
            Assert.Equal(0, bytes);
            Assert.Equal("{\"crowd\":[9]}", p.GetString("PoolSaveData_2"));   // nothing of the longer text left
            p.SetString("PoolSaveData_2", longer);
            // The key was read as a string just above, so this would catch an outdated string
            // being handed back after the characters changed.
            Assert.Equal(new string(longer), p.GetString("PoolSaveData_2"));
            p.SetString("PoolSaveData_2", "plain");                                // a string again
            p.SetString("PoolSaveData_3", longer);   // its buffer at its longest, as play leaves it
            p.SetString("PoolSaveData_3", shorter);
            p.SetInt("coins", 0);

            // The saves of play (every couple of seconds while values change) allocate nothing either,
            // the first one too: it comes a couple of seconds into play.
            if (!OperatingSystem.IsLinux()) Assert.True(p.Save());
            else
            {
                bool saved = false;
                // The result is kept in a local and asserted afterwards, so only Save itself is
                // measured.
                Assert.Equal(0, Allocated.By(() => saved = p.Save()));
                Assert.True(saved);
                Assert.Equal(0, Allocated.By(() =>
                {
                    // The last round has i = 19, which leaves coins at 119 and the shorter text in
                    // PoolSaveData_3; the reopened host is checked against both.
                    for (int i = 0; i < 20; i++)
                    {
                        p.SetInt("coins", 100 + i);
                        p.SetString("PoolSaveData_3", i % 2 == 0 ? longer : shorter);
                        Assert.True(p.Save());
                    }
                }));
            }
        }
        using var again = new Host(1, _dir);
        Assert.Equal("plain", again.Prefs.GetString("PoolSaveData_2"));
        // This holds on every platform, because the shorter text was also the last one set before
        // the Linux-only rounds.
        Assert.Equal("{\"crowd\":[9]}", again.Prefs.GetString("PoolSaveData_3"));
        if (OperatingSystem.IsLinux()) Assert.Equal(119, again.Prefs.GetInt("coins"));
    }

    [Fact]
    public void Room_reserved_for_a_text_stores_nothing_and_its_first_setting_and_save_allocate_nothing()
    {
        // One record is 32 characters, so the whole text is 3200, and the 2400 used below is
        // exactly 75 records.
        char[] crowd = string.Concat(Enumerable.Repeat("{\"NpcType\":0,\"CurrentCount\":12},", 100)).ToCharArray();
        using (var host = new Host(1, _dir))
        {
            var p = host.Prefs;
            p.SetInt("coins", 5);
            // A crowd's record: quotes to escape, which the writer does in scratch it asks room for.
            p.ReserveText("PoolSaveData_4", crowd.Length);
            // Reserving room must not look like setting a value: the key is absent, reads give the
            // default, and a save leaves it out of the file.
            Assert.False(p.HasKey("PoolSaveData_4"));
            Assert.Equal("none", p.GetString("PoolSaveData_4", "none"));
            // Other keys arrive before it is first set (a save's key list then holds 34 keys).
            for (int i = 0; i < 33; i++) p.SetInt("k" + i, i);
            if (OperatingSystem.IsLinux())
            {
                Assert.True(p.Save());
                Assert.DoesNotContain("PoolSaveData_4", File.ReadAllText(PrefsFile));
                // Measures the key's very first setting, the save that adds it to the file, and
                // then a shorter text over the longer one. The reservation has to cover all of it,
                // including the growth of the key list from 34 keys to 35.
                Assert.Equal(0, Allocated.By(() =>
                {
                    p.SetString("PoolSaveData_4", crowd);
                    p.Save();
                    p.SetString("PoolSaveData_4", crowd.AsSpan(0, 2400));
                    p.Save();
                }));
            }
            else p.SetString("PoolSaveData_4", crowd.AsSpan(0, 2400));
        }
        using var again = new Host(1, _dir);
        // Both branches above end with the same 2400 characters, so one check serves every
        // platform.
        Assert.Equal(new string(crowd, 0, 2400), again.Prefs.GetString("PoolSaveData_4"));
    }

    [Fact]
    public void Save_is_atomic_and_a_failed_write_keeps_the_old_file()
    {
        using var host = new Host(1, _dir);
        host.Prefs.SetInt("vx_current_level", 3);
        Assert.True(host.Prefs.Save());
        // The data file is the only entry in the folder, so the temp file used for writing is gone
        // after a good save.
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        string before = File.ReadAllText(PrefsFile);

        var failures = new List<string>();
        host.Prefs.SaveFailed += failures.Add;
        Directory.CreateDirectory(PrefsFile + ".tmp");   // the temp file cannot be made
        host.Prefs.SetInt("vx_current_level", 4);
        Assert.False(host.Prefs.Save());
        // The second failure in a row still returns false but raises no second SaveFailed, which
        // is why the list below holds one reason.
        Assert.False(host.Prefs.Save());
        Assert.True(host.Log.Contains($"Preferences could not be saved to {PrefsFile}", LogLevel.Error));
        Assert.Single(failures);   // once per run of failures, with the reason
        Assert.Equal(before, File.ReadAllText(PrefsFile));
        // A failed save keeps the changes marked as unsaved, so the same value can be written once
        // the obstacle is gone.
        Assert.True(host.Prefs.HasUnsavedChanges);

        Directory.Delete(PrefsFile + ".tmp");
        Assert.True(host.Prefs.Save());
        // A longer save then a shorter one: nothing of the longer is left in the file.
        host.Prefs.SetString("name", new string('x', 9000));
        Assert.True(host.Prefs.Save());
        host.Prefs.DeleteKey("name");
        Assert.True(host.Prefs.Save());
        // The comparison covers the whole file, so any leftover of the 9000 characters would show.
        // It relies on the level being the only 3 in the file, since Replace changes every one.
        Assert.Equal(before.Replace("3", "4"), File.ReadAllText(PrefsFile));
        using var again = new Host(1, _dir);
        Assert.Equal(4, again.Prefs.GetInt("vx_current_level"));
    }

    /// <summary>
    /// These files are useless as a whole: broken syntax, nothing at all, or a root that is not an
    /// object. The last one is well-formed JSON, but its version 2 makes the store treat it as
    /// damaged too.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"coins\"")]
    [InlineData("{ \"version\": 2, \"ints\": {} }")]
    public void A_damaged_file_is_moved_aside_and_the_game_goes_on_from_defaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        // The first name is already taken, so the new copy has to go to ".damaged-2" and leave the
        // older one untouched.
        File.WriteAllText(PrefsFile + ".damaged-1", "an older one");
        File.WriteAllText(PrefsFile, damaged);

        using var host = new Host(1, _dir);
        Assert.Equal(5, host.Prefs.GetInt("coins", 5));
        string aside = PrefsFile + ".damaged-2";
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal("an older one", File.ReadAllText(PrefsFile + ".damaged-1"));
        Assert.True(host.Log.Contains($"Preferences file {PrefsFile} was damaged", LogLevel.Warning));
        // The warning also has to say where the damaged file went, so that it can be found.
        Assert.True(host.Log.Contains(aside, LogLevel.Warning));

        host.Prefs.SetInt("coins", 7);
        Assert.True(host.Prefs.Save());
        using var again = new Host(1, _dir);
        Assert.Equal(7, again.Prefs.GetInt("coins"));
    }

    // One bad value costs that key only: the others keep their values, the warning names the key,
    // the original is copied aside and the cleaned store is what the next save writes.
    [Theory]
    [InlineData("\"ints\": { \"coins\": \"777\" }", "\"coins\"")]
    [InlineData("\"ints\": { \"coins\": {} }", "\"coins\"")]
    [InlineData("\"ints\": { \"coins\": 1e308 }", "\"coins\"")]
    [InlineData("\"ints\": { \"coins\": 9223372036854775808 }", "\"coins\"")]
    [InlineData("\"ints\": { \"coins\": 12.5 }", "\"coins\"")]
    [InlineData("\"ints\": { \"coins\": \"NaN\" }", "\"coins\"")]
    [InlineData("\"floats\": { \"coins\": 1e300 }", "\"coins\"")]
    [InlineData("\"strings\": { \"coins\": 3 }", "\"coins\"")]
    [InlineData("\"ints\": { \"vx_current_level\": 9 }", "\"vx_current_level\" appears again")]
    [InlineData("\"ints\": [1, 2]", "\"ints\" is Array")]
    [InlineData("\"future\": true", "unknown member \"future\"")]
    // Longer than any text the game keeps, and more than the writer could put back.
    [InlineData("\"strings\": { \"coins\": \"(too long)\" }", "\"coins\" in \"strings\" holds a text of 1048577 bytes")]
    [InlineData("\"ints\": { \"coins\": (deep) }", "key \"coins\" in \"ints\" holds [[[[")]
    public void A_bad_value_drops_only_its_key(string damage, string named)
    {
        // Attribute arguments must be constants, so the two big values are put in here: a text one
        // byte over the limit, and arrays nested 5000 deep.
        damage = damage.Replace("(too long)", new string('x', PreferenceStore.MaxTextBytes + 1)).Replace("(deep)", new string('[', 5000) + new string(']', 5000));
        Directory.CreateDirectory(_dir);
        // The damage goes after complete sections, so an "ints" case gives the file a second
        // "ints" member. The store has to take in both: the keys of the first survive whatever is
        // wrong in the second.
        string text = "{ \"version\": 1, \"floats\": { \"VX_currency_gold\": 2.5 }, \"strings\": { \"PoolSaveData_1\": \"{}\" }, "
            + "\"ints\": { \"vx_current_level\": 4, \"springs\": 3 }, " + damage + " }";
        File.WriteAllText(PrefsFile, text);

        using (var host = new Host(1, _dir))
        {
            var p = host.Prefs;
            // In the case that repeats this key with 9, the first value, 4, wins.
            Assert.Equal(4, p.GetInt("vx_current_level"));
            Assert.Equal(3, p.GetInt("springs"));
            Assert.Equal(2.5f, p.GetFloat("VX_currency_gold"));
            Assert.Equal("{}", p.GetString("PoolSaveData_1"));
            Assert.Equal(5, p.GetInt("coins", 5));
            // Exactly one warning may contain the expected words, so a fault must not be reported
            // twice.
            Assert.Equal(1, host.Log.Count(named, LogLevel.Warning));
            Assert.Equal(text, File.ReadAllText(PrefsFile + ".damaged-1"));
            host.Step();   // the cleaned store is written at the end of the first frame
        }
        using var again = new Host(1, _dir);
        Assert.Equal(4, again.Prefs.GetInt("vx_current_level"));
        Assert.Equal(0, again.Log.Count("", LogLevel.Warning));
        // The second host found a cleaned file, so it neither warns nor makes another copy.
        Assert.False(File.Exists(PrefsFile + ".damaged-2"));
    }

    // A value of the right kind its owner says the game cannot have stored takes the same path as a
    // bad value: a warning naming the key, the original as read copied aside (once), the key dropped.
    [Fact]
    public void A_value_out_of_its_owners_range_is_dropped_like_a_bad_one()
    {
        Directory.CreateDirectory(_dir);
        string text = "{ \"version\": 1, \"ints\": { \"coins\": -50, \"springs\": 0, \"audioON\": 7, \"vibrationON\": 1, \"colorMarksON\": 1 } }";
        File.WriteAllText(PrefsFile, text);

        using (var host = new Host(1, _dir))
        {
            var p = host.Prefs;
            // The result tells whether the key was dropped. Both bounds are inclusive: 0 passes
            // here, and 1 passes for 0 to 1 below. A key that is not there is not rejected.
            Assert.False(p.RejectOutOfRange("springs", 0, int.MaxValue));   // a spent-down 0 is a real balance
            Assert.False(p.RejectOutOfRange("vibrationON", 0, 1));
            Assert.False(p.RejectOutOfRange("missing", 0, 1));
            Assert.True(p.RejectOutOfRange("coins", 0, int.MaxValue));
            Assert.Equal(10, p.GetInt("coins", 10));
            Assert.False(p.HasKey("coins"));
            // With int.MaxValue as the upper bound the warning says only "below 0"; with a real
            // upper bound, as for audioON below, it gives both ends.
            Assert.Equal(1, host.Log.Count("key \"coins\" in \"ints\" holds the number -50, below 0", LogLevel.Warning));
            Assert.Equal(text, File.ReadAllText(PrefsFile + ".damaged-1"));

            // A save replaces the file; a later find still keeps the original, in the copy already made.
            p.SetInt("colorMarksON", 0);
            Assert.True(p.Save());
            Assert.True(p.RejectOutOfRange("audioON", 0, 1));
            Assert.Equal(1, host.Log.Count("key \"audioON\" in \"ints\" holds the number 7, outside 0 to 1", LogLevel.Warning));
            // Two values were dropped, but the copy was made once and is announced once.
            Assert.Equal(1, host.Log.Count("the original was copied to " + PrefsFile + ".damaged-1", LogLevel.Warning));
            Assert.False(File.Exists(PrefsFile + ".damaged-2"));
            Assert.Equal(text, File.ReadAllText(PrefsFile + ".damaged-1"));

            // Set in this run: the game's own value, not the file's.
            p.SetInt("colorMarksON", 5);
            Assert.False(p.RejectOutOfRange("colorMarksON", 0, 1));
            // Put back within range, so that the reopened host below reads 1.
            p.SetInt("colorMarksON", 1);
        }
        using var again = new Host(1, _dir);
        Assert.False(again.Prefs.HasKey("coins") || again.Prefs.HasKey("audioON"));
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal((0, 1, 1), (again.Prefs.GetInt("springs", -1), again.Prefs.GetInt("vibrationON"), again.Prefs.GetInt("colorMarksON")));
        Assert.Equal(0, again.Log.Count("", LogLevel.Warning));
    }

    // What a player's text editor leaves behind is no reason to start him from nothing.
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"coins\": 40, }, }")]
    [InlineData("{ // my save\n \"version\": 1, /* edited */ \"ints\": { \"coins\": 40 } }")]
    public void A_hand_edit_with_a_trailing_comma_or_a_comment_keeps_every_key(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile, text);
        using var host = new Host(1, _dir);
        // A leftover comma, at either level, or a comment in either style counts as valid input:
        // no warning and no copy aside.
        Assert.Equal(40, host.Prefs.GetInt("coins"));
        Assert.Equal(0, host.Log.Count("", LogLevel.Warning));
        Assert.False(File.Exists(PrefsFile + ".damaged-1"));
    }

    [Fact]
    public void A_link_planted_as_the_temp_file_is_replaced_not_written_through()
    {
        Directory.CreateDirectory(_dir);
        string precious = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(precious, "keep me");
        // The link bears the very name a save uses for its temp file, so writing through it would
        // overwrite precious.txt.
        File.CreateSymbolicLink(PrefsFile + ".tmp", precious);
        using (var host = new Host(1, _dir))
        {
            host.Prefs.SetInt("coins", 7);
            Assert.True(host.Prefs.Save());
        }
        Assert.Equal("keep me", File.ReadAllText(precious));
        // Had the link itself been moved into place, the data file would now be a link; a null
        // target shows it is a regular file.
        Assert.Null(new FileInfo(PrefsFile).LinkTarget);
        using var again = new Host(1, _dir);
        Assert.Equal(7, again.Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        Directory.CreateDirectory(_dir);
        // The mark is the three bytes EF BB BF, put before the JSON as raw bytes so that no text
        // encoding decides whether it is written.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{ \"version\": 1, \"ints\": { \"coins\": 40 } }"u8]);
        using var host = new Host(1, _dir);
        Assert.Equal(40, host.Prefs.GetInt("coins"));
        Assert.Equal(0, host.Log.Count("", LogLevel.Warning));
    }

    [Fact]
    public void Changes_reach_the_disk_when_asked_at_the_frame_end_and_otherwise_within_two_seconds()
    {
        using var host = new Host(1, _dir);
        var p = host.Prefs;
        // Three quiet seconds are more than the two-second interval, so the next change need not
        // wait for it.
        host.StepSeconds(3f);
        p.SetInt("coins", 1);
        host.Step();                                   // the first change after a quiet spell goes at once
        Assert.Equal(1, OnDisk("coins"));

        p.SetInt("coins", 2);
        host.StepSeconds(1.5f);
        Assert.Equal(1, OnDisk("coins"));             // within the interval it waits...
        // 1.5 s and 0.6 s make 2.1 s since the last write, just past the interval.
        host.StepSeconds(0.6f);
        Assert.Equal(2, OnDisk("coins"));             // ...but never longer than it

        p.SetInt("vx_current_level", 5);
        // The last write was at most 0.6 s ago, so without this request the new value would still
        // be waiting after the next frame. The request itself writes nothing; the end of the frame
        // does.
        p.FlushSoon();
        Assert.Equal(-1, OnDisk("vx_current_level"));  // not in the middle of the frame
        host.Step();
        Assert.Equal(5, OnDisk("vx_current_level"));
    }

    /// <summary>
    /// Reads the file directly, so it shows what is on disk and not what the host has in memory. It
    /// gives -1 when the file or the key is missing, so a test must not store -1; it looks only in
    /// "ints", which an existing file must have.
    /// </summary>
    private int OnDisk(string key)
    {
        if (!File.Exists(PrefsFile)) return -1;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : -1;
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_store_is_said_once_and_play_goes_on()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // Two ways to be unusable: a folder beneath a regular file cannot be created, and in the
        // other a directory sits where the data file should be.
        foreach (string folder in new[] { Path.Combine(blocker, "data"), Path.Combine(_dir, "dir-named-prefs") })
        {
            if (folder.EndsWith("dir-named-prefs")) Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName));
            using var host = new Host(1, folder);
            var p = host.Prefs;
            // Already known before anything is set or saved.
            Assert.False(p.CanSave);
            p.SetInt("coins", 3);
            Assert.False(p.Save());
            // Five seconds with an unsaved change go well past the two-second interval, so timed
            // saves must not repeat the message; nor may the quit below.
            host.StepSeconds(5f);
            p.SetInt("coins", 4);
            host.Quit();
            // The values stay readable in memory even though none can be stored.
            Assert.Equal(4, p.GetInt("coins"));
            // Each folder gets its own host and log, so one entry above Info is expected for each
            // round, naming that folder.
            var said = host.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            Assert.Single(said);
            Assert.Contains($"Progress will not be saved: the data folder {folder}", said[0].Message);
        }
    }
}
