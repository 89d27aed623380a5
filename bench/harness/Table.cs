namespace Wormfeed.Bench.Harness;

/// <summary>A plain-text table with aligned columns, printed after a header line naming the machine.</summary>
public sealed class Table
{
    private readonly string[] _columns;
    private readonly List<string[]> _rows = new();
    private readonly List<string> _notes = new();
    public string Title { get; }

    public Table(string title, params string[] columns) { Title = title; _columns = columns; }

    public void Row(params object[] cells) => _rows.Add(cells.Select(Format).ToArray());

    /// <summary>A line printed under the rows (goals met or missed, what a column means).</summary>
    public void Note(string line) => _notes.Add(line);

    /// <summary>A goal line: the figure against its limit, met or missed and by how much.</summary>
    public void Goal(string what, double value, double limit, string unit = "")
    {
        string v = Format(value) + unit, l = Format(limit) + unit;
        string by = limit > 0 ? $" ({100 * (value - limit) / limit:F0} % over)" : "";
        string verdict = value <= limit ? "met" : $"MISSED by {Format(value - limit)}{unit}{by}";
        _notes.Add($"goal: {what}: {v} (limit {l}) {verdict}");
    }

    /// <summary>A goal line for a figure that must reach at least <paramref name="limit"/>.</summary>
    public void GoalAtLeast(string what, double value, double limit, string unit = "")
    {
        string v = Format(value) + unit, l = Format(limit) + unit;
        string verdict = value >= limit ? "met" : $"MISSED by {Format(limit - value)}{unit} ({100 * (limit - value) / limit:F0} % short)";
        _notes.Add($"goal: {what}: {v} (at least {l}) {verdict}");
    }

    public static string Fmt(double d) => Format(d);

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
        foreach (var n in _notes) w.WriteLine(n);
    }
}
