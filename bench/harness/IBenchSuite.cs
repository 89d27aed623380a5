namespace Wormfeed.Bench.Harness;

/// <summary>A named suite run by `dotnet run --project bench -c Release -- NAME`; it prints one table.</summary>
public interface IBenchSuite
{
    string Name { get; }
    string Description { get; }
    void Run(BenchContext ctx);
}
