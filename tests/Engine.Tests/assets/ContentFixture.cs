namespace Tessel.Tests.assets;

/// <summary>A content folder in a temp directory, written file by file, removed afterwards.</summary>
public sealed class ContentFixture : IDisposable
{
    public string Root { get; } = TestHost.NewFolder("wf-content");

    public ContentFixture(params (string path, string json)[] files)
    {
        Directory.CreateDirectory(Root);
        foreach (var (p, j) in files) Write(p, j);
    }

    public ContentFixture Write(string relative, string json)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>A host on this folder that rethrows hook failures.</summary>
    public Host NewHost()
    {
        var host = TestHost.Create();
        host.UseContent(Root);
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
