using System.Text.Json;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// Remote configuration read from &lt;data folder&gt;/remote-config.json: one JSON object whose
/// members are the keys. A string gives its text, a number its text as written, true and false
/// "true" and "false", an array or object its JSON text; null leaves the key unconfigured. The
/// file is read once, at <see cref="Initialize"/>. No file is an empty configuration; a damaged
/// one (not an object, a key twice, larger than <see cref="MaxFileBytes"/>) is reported once and
/// ignored, so the defaults apply. Values are never logged.
/// </summary>
public sealed class FileRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    public const long MaxFileBytes = 256 * 1024;

    private readonly Host _host;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string FilePath { get; }
    public bool IsReady { get; private set; }
    public int Count => _values.Count;

    public FileRemoteConfig(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
    }

    public void Initialize()
    {
        if (IsReady) return;
        IsReady = true;
        if (!File.Exists(FilePath)) return;
        string? problem = Read();
        if (problem == null) return;
        _values.Clear();
        _host.Log.Warning($"Remote configuration: {FilePath} is damaged ({problem}); it is ignored and the defaults apply.");
    }

    public string GetValueAsString(string key, string defaultValue)
        => IsReady && key != null && _values.TryGetValue(key, out var v) ? v : defaultValue;

    private string? Read()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes) return $"larger than {MaxFileBytes / 1024} KB";
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "cannot be read: " + ex.Message; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "expected one object of keys";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (_values.ContainsKey(p.Name)) return $"key '{p.Name}' appears twice";
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                if (text != null) _values[p.Name] = text;
            }
            return null;
        }
        catch (JsonException ex) { return "not JSON: " + ex.Message; }
    }
}
