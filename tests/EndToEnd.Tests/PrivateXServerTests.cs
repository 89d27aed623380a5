using System.Diagnostics;
using Tessel.Rendering;

namespace Wormfeed.EndToEnd.Tests;

public class PrivateXServerTests
{
    [WindowFact]
    public void A_private_server_answers_until_it_is_let_go_then_it_and_its_socket_are_gone()
    {
        var server = PrivateXServer.Start(300 + Environment.ProcessId % 400);
        int pid = server.ProcessId;
        string socket = "/tmp/.X11-unix/X" + server.Display[1..];
        using (var d = XDisplay.Open(server.Display, out string? problem)) Assert.True(d != null, problem);
        server.Dispose();
        Assert.True(Processes.GoneWithin(pid, 5));
        Assert.False(File.Exists(socket));
    }

    [WindowFact]
    public void A_server_that_died_on_its_own_is_let_go_without_ending_this_process()
    {
        // Xlib ends the process when it talks to a server that has gone: letting go must not talk.
        var server = PrivateXServer.Start(300 + (Environment.ProcessId + 200) % 400);
        using (var xvfb = Process.GetProcessById(server.ProcessId))
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        server.Dispose();
        using (var d = XDisplay.Open(server.Display, out string? problem))
        {
            Assert.Null(d);
            Assert.Contains("does not answer", problem);
        }

        // Killed outright, it left its socket behind: the number is free again, and taken again
        // (such leftovers once filled most numbers a search tries, and no server could start).
        int n = int.Parse(server.Display[1..]);
        Assert.True(File.Exists("/tmp/.X11-unix/X" + n), "the killed server's socket is left");
        using var again = PrivateXServer.Start(n);
        Assert.Equal(server.Display, again.Display);
    }
}
