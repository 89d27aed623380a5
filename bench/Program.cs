/*
 * Finds the suites by reflection, splits the arguments into suite names and "--" options, and runs
 * the chosen suites one after another in the order named. All of them share one BenchContext, and
 * the worst outcome becomes the exit status.
 */
using System.Reflection;
using Wormfeed.Bench.Harness;

// Runs the named suites (or all with "all"); each prints one table.
var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name)
    .ToList();

var names = args.Where(a => !a.StartsWith("--")).ToList();
// Splits at the first '=' only: "--seeds=4" gives seeds → "4", a bare "--quick" gives quick →
// "true".
var options = args.Where(a => a.StartsWith("--")).Select(a => a[2..].Split('=', 2))
    .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "true");

if (names.Count == 0 || names.Contains("help"))
{
    Console.WriteLine("usage: dotnet run --project bench -c Release -- <suite>... [--quick]");
    foreach (var s in suites) Console.WriteLine($"  {s.Name,-12} {s.Description}");
    Console.WriteLine("  all          every suite");
    // Naming no suite is a usage error (2); asking for help is not (0).
    return names.Count == 0 ? 2 : 0;
}

var ctx = new BenchContext { Quick = options.ContainsKey("quick"), Options = options };
int status = 0;
foreach (var name in names)
{
    var chosen = name == "all" ? suites : suites.Where(s => s.Name == name).ToList();
    // An unknown name doesn't stop the names after it, and nothing sets status back to 0.
    if (chosen.Count == 0) { Console.Error.WriteLine($"unknown suite '{name}' (try 'help')"); status = 2; continue; }
    foreach (var s in chosen)
    {
        // A bad option value is one line and status 2, not a stack trace.
        try { s.Run(ctx); }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"{s.Name}: {ex.Message}");
            status = 2;
        }
    }
}
return status;
