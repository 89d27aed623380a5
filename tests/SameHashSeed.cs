using System.Runtime.CompilerServices;

namespace TestKit;

/// <summary>
/// Every test process hashes with the game's fixed seed, set before any test runs. The physics
/// backend walks its contact pairs in hash order, so with the runtime's random seed a simulation
/// came out differently in each test process, and a test could pass in one run and fail in the next.
/// </summary>
internal static class SameHashSeed
{
    [ModuleInitializer]
    internal static void Pin()
    {
        if (!ProcessDeterminism.PinHashSeed())
            throw new InvalidOperationException("This runtime keeps its hash seed elsewhere: test runs would not repeat.");
    }
}
