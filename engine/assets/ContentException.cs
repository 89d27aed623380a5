namespace Tessel.Assets;

/// <summary>
/// Broken content: one message naming the file (relative to the content folder), the line and,
/// when there is one, the field, e.g. <c>content/templates/props/crate.json:12: field '_speed' of Mover: expected a number, found "fast"</c>.
/// </summary>
public sealed class ContentException : Exception, Core.IStopsTheRun
{
    /// <summary>"content/…" path of the file at fault; empty when no file is involved.</summary>
    public string File { get; }
    /// <summary>1-based line, 0 when not known.</summary>
    public int Line { get; }
    /// <summary>The field at fault (a dotted path for nested values), or null.</summary>
    public string? Field { get; }
    /// <summary>What went wrong, without the location.</summary>
    public string Problem { get; }

    public ContentException(string message) : base(message)
    {
        File = "";
        Problem = message;
    }

    public ContentException(string file, int line, string? field, string problem, string? owner = null)
        : base(Format(file, line, field, owner, problem))
    {
        File = file;
        Line = line;
        Field = field;
        Problem = problem;
    }

    private static string Format(string file, int line, string? field, string? owner, string problem)
    {
        string where = line > 0 ? $"{file}:{line}: " : $"{file}: ";
        if (field == null) return where + problem;
        return where + (owner != null ? $"field '{field}' of {owner}: " : $"field '{field}': ") + problem;
    }
}
