namespace Tessel.Tests.core;

public class LogFileTests
{
    [Fact]
    public void The_log_file_gets_plain_text_and_the_entries_keep_their_tags()
    {
        var dir = TestHost.NewFolder("tessel-log");
        var path = Path.Combine(dir, "log.txt");
        try
        {
            using (var host = TestHost.Create(rethrow: false))
            {
                host.Log.OpenFile(path);
                host.Log.Info("<b><color=green>Progression: 50% (9/18)</color></b>");
                host.Log.Warning("<color=#ffb8e0>Vibration <i>Light</i></color>");
                host.Log.Error("plain < text > with <angles>");
                Assert.Contains("<color=green>", host.Log.Entries[0].Message);
            }
            Assert.Equal(new[]
            {
                "Progression: 50% (9/18)",
                "[warn] Vibration Light",
                "[error] plain < text > with <angles>",
            }, File.ReadAllLines(path));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
