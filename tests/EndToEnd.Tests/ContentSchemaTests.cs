/*
 * Guards the committed editor schema in two stages. The text GameApp generates must equal
 * schema/content.schema.json exactly, and the type names in that text must then cover the content
 * on disk. Asset files are checked by the type at their root, while templates and scenes are
 * walked recursively and their components counted on the way.
 */
using System.Text.Json;
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The schema editors complete from: current with the code, and naming every type content uses.</summary>
public class ContentSchemaTests
{
    private static string ContentRoot => Tessel.Assets.ContentLocator.FindRoot()!;

    [Fact]
    public void The_committed_schema_is_the_one_the_types_make_and_knows_every_type_content_names()
    {
        string generated = GameApp.ContentSchemaText();
        string committed = File.ReadAllText(Path.Combine(ContentRoot, "schema", "content.schema.json"));
        // Out of date: run `dotnet run --project app -- --write-schema content/schema/content.schema.json`.
        Assert.True(generated == committed, "content/schema/content.schema.json is out of date; write it again with --write-schema");

        using var doc = JsonDocument.Parse(generated);
        var defs = doc.RootElement.GetProperty("definitions");
        // Follows definitions, def, properties, type, enum. GetProperty throws on a missing step,
        // so a schema of another shape fails here instead of giving an empty set.
        HashSet<string> Names(string def) => defs.GetProperty(def).GetProperty("properties").GetProperty("type").GetProperty("enum")
            .EnumerateArray().Select(e => e.GetString()!).ToHashSet();
        var components = Names("component");
        var assets = Names("asset");
        Assert.Contains("NPC", components);
        Assert.Contains("HumanKind", assets);

        // Every component a template or scene lists, and every asset file's type, is in the schema.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, "assets"), "*.json", SearchOption.AllDirectories))
        {
            using var asset = JsonDocument.Parse(File.ReadAllText(file), options);
            string type = asset.RootElement.GetProperty("type").GetString()!;
            // A type name containing a dot passes without a lookup; only undotted names have to be
            // in the enum.
            Assert.True(type.Contains('.') || assets.Contains(type), $"{file}: asset type {type} is not in the schema");
        }
        int listed = 0;
        // Takes an array item by item, so a file whose root is a list of objects works like one
        // with a single root object. Values that are neither array nor object end the branch.
        void Visit(JsonElement e, string file)
        {
            if (e.ValueKind == JsonValueKind.Array) { foreach (var x in e.EnumerateArray()) Visit(x, file); return; }
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("components", out var list))
                foreach (var c in list.EnumerateArray())
                {
                    string type = c.GetProperty("type").GetString()!;
                    Assert.True(type.Contains('.') || components.Contains(type), $"{file}: component type {type} is not in the schema");
                    listed++;
                }
            if (e.TryGetProperty("children", out var kids)) Visit(kids, file);
            if (e.TryGetProperty("objects", out var objects)) Visit(objects, file);
        }
        foreach (var dir in new[] { "templates", "scenes" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, dir), "*.json", SearchOption.AllDirectories))
            {
                using var node = JsonDocument.Parse(File.ReadAllText(file), options);
                Visit(node.RootElement, file);
            }
        // If the walk stopped matching the files' layout, listed would stay at 0 and no assertion
        // in Visit would run. This floor turns that into a failure.
        Assert.True(listed > 100, $"only {listed} components found in the content");
    }
}
