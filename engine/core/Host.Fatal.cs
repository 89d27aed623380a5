namespace Tessel.Core;

public sealed partial class Host
{
    /// <summary>
    /// Set when the run cannot go on (broken content met during play): the first such message. The
    /// loop stops after the frame; the application reports it and exits with an error.
    /// </summary>
    public string? FatalError { get; private set; }

    /// <summary>Stops the run with a message; the first one is kept.</summary>
    public void Fail(string message)
    {
        FatalError ??= message;
        RequestQuit();
    }

    // Broken content stops the run: going on would play a level that is not there.
    internal bool FailOnContent(Exception ex)
    {
        if (ex is not IStopsTheRun) return false;
        Fail(ex.Message);
        return true;
    }
}
