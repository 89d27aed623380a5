namespace Wormfeed.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes: physics pair order depends on it (same seed, same run).
        ProcessDeterminism.PinHashSeed();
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
        return GameApp.Run(options);
    }
}
