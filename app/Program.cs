namespace Wormfeed.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"wormfeed: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        // Before anything hashes (and only for a real run: tests call Main with bad flags):
        // the physics pair order depends on it, so the same seed gives the same run.
        ProcessDeterminism.PinHashSeed();
        return GameApp.Run(options);
    }
}
