/*
 * Checks content loading from both sides. The real content must load and run in an in-process host
 * without logging an error, while two small broken content folders must end the game with exit
 * code 1 and one exact line of error output. The broken folders are temporary and are deleted in a
 * finally block, so a failed assertion leaves nothing behind.
 */
using System.Diagnostics;
using Wormfeed.App;
using Tessel.Assets;

namespace Wormfeed.EndToEnd.Tests;

public class ContentTests
{
    [Fact]
    public void Every_content_file_loads_and_every_template_and_scene_runs_without_errors()
    {
        using var host = new Host(1, TestHost.NewFolder("wf-e2e"));
        Boot.Configure(host, new AppOptions());
        var content = host.Content;
        content.LoadAll();

        foreach (var path in content.TemplatePaths())
        {
            // One step runs with the copy present and one after Destroy, so errors logged in
            // either reach the check at the end.
            var copy = GameObject.Instantiate(content.LoadTemplate(path));
            host.Step();
            GameObject.Destroy(copy);
            host.Step();
        }
        foreach (var name in content.SceneNames())
        {
            host.Scenes.LoadNow(name);
            host.StepFrames(2);
        }
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_game_refuses_to_start_on_broken_content_with_one_line()
    {
        string root = TestHost.NewFolder("wf-broken");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), "[\n  { \"components\": [ { \"type\": \"NoSuchComponent\" } ] }\n]");
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { typeof(Boot).Assembly.Location, "--headless", "--frames", "1", "--scene", "Broken", "--data-dir", Path.Combine(root, "data") })
                psi.ArgumentList.Add(a);
            // Points the child process at the broken folder through its environment, leaving this
            // process's own content lookup unchanged.
            psi.Environment[ContentLocator.EnvironmentVariable] = root;
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            // Both redirected streams are read before this wait, because a child blocked on a full
            // pipe would never exit.
            p.WaitForExit();
            Assert.Equal(1, p.ExitCode);
            Assert.Equal("wormfeed: content/scenes/Broken.json:2: unknown component type 'NoSuchComponent'", err.Trim());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Content_without_its_start_scene_stops_with_one_line_instead_of_an_empty_window()
    {
        string root = TestHost.NewFolder("wf-nostart");
        // The folder has a content.json but no scenes, so the missing start scene is what gets
        // reported.
        File.WriteAllText(Path.Combine(root, "content.json"), "{}");
        try
        {
            using var run = new GameProcess(root, "--headless", "--frames", "5", "--data-dir", Path.Combine(root, "data"));
            Assert.Equal(1, run.Finish());
            Assert.Equal($"wormfeed: content/scenes/Loading.json: no such file in {root}; the game has no scene to start from", run.Errors.Trim());
        }
        finally { Directory.Delete(root, true); }
    }
}
