using Tessel.Storage;

namespace Tessel.Tests.storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wf-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_quit_and_keep_their_kind_in_a_new_host()
    {
        using (var host = new Host(1, _dir))
        {
            Prefs.SetInt("coins", 12);
            Prefs.SetFloat("VX_currency_gold", 0.1f);
            Prefs.SetFloat("odd", float.NaN);
            Prefs.SetString("PoolSaveData_1", "{\"a\": \"é\\n\"}");
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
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
        Assert.Equal(5, p.Count);
        Assert.False(p.HasUnsavedChanges);

        Assert.True(p.ResetAll());
        using var third = new Host(1, _dir);
        Assert.Equal(0, third.Prefs.Count);
    }

    [Fact]
    public void Save_is_atomic_and_a_failed_write_keeps_the_old_file()
    {
        using var host = new Host(1, _dir);
        host.Prefs.SetInt("vx_current_level", 3);
        Assert.True(host.Prefs.Save());
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        string before = File.ReadAllText(PrefsFile);

        Directory.CreateDirectory(PrefsFile + ".tmp");   // the temp file cannot be made
        host.Prefs.SetInt("vx_current_level", 4);
        Assert.False(host.Prefs.Save());
        Assert.True(host.Log.Contains($"Preferences could not be saved to {PrefsFile}", LogLevel.Error));
        Assert.Equal(before, File.ReadAllText(PrefsFile));
        Assert.True(host.Prefs.HasUnsavedChanges);

        Directory.Delete(PrefsFile + ".tmp");
        Assert.True(host.Prefs.Save());
        using var again = new Host(1, _dir);
        Assert.Equal(4, again.Prefs.GetInt("vx_current_level"));
    }

    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": { \"coins\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"coins\": 1 }, \"strings\": { \"coins\": \"x\" } }")]
    [InlineData("{ \"version\": 2, \"ints\": {} }")]
    public void A_damaged_file_is_moved_aside_and_the_game_goes_on_from_defaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile + ".damaged-1", "an older one");
        File.WriteAllText(PrefsFile, damaged);

        using var host = new Host(1, _dir);
        Assert.Equal(5, host.Prefs.GetInt("coins", 5));
        string aside = PrefsFile + ".damaged-2";
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal("an older one", File.ReadAllText(PrefsFile + ".damaged-1"));
        Assert.True(host.Log.Contains($"Preferences file {PrefsFile} was damaged", LogLevel.Warning));
        Assert.True(host.Log.Contains(aside, LogLevel.Warning));

        host.Prefs.SetInt("coins", 7);
        Assert.True(host.Prefs.Save());
        using var again = new Host(1, _dir);
        Assert.Equal(7, again.Prefs.GetInt("coins"));
    }
}
