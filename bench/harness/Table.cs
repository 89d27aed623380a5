namespace Wormfeed.Bench.Harness;

/// <summary>A plain-text table with aligned columns, printed after a header line naming the machine.</summary>
public sealed class Table
{
    private readonly string[] _columns;
    private readonly List<string[]> _rows = new();
    public string Title { get; }

    public Table(string title, params string[] columns) { Title = title; _columns = columns; }

    public void Row(params object[] cells) => _rows.Add(cells.Select(Format).ToArray());

    private static string Format(object c) => c switch
    {
        double d => d >= 100 ? d.ToString("F0") : d >= 10 ? d.ToString("F1") : d.ToString("F3"),
        float f => Format((double)f),
        _ => c.ToString() ?? "",
    };

    public static string MachineLine() =>
        $"# {Environment.ProcessorCount} cores, .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC";

    public void Print(TextWriter w)
    {
        var widths = new int[_columns.Length];
        for (int i = 0; i < _columns.Length; i++)
            widths[i] = Math.Max(_columns[i].Length, _rows.Count == 0 ? 0 : _rows.Max(r => i < r.Length ? r[i].Length : 0));
        w.WriteLine();
        w.WriteLine($"## {Title}");
        w.WriteLine(MachineLine());
        w.WriteLine(string.Join("  ", _columns.Select((c, i) => c.PadLeft(widths[i]))));
        foreach (var r in _rows) w.WriteLine(string.Join("  ", r.Select((c, i) => c.PadLeft(widths[i]))));
    }
}
