using System.Text.Json.Nodes;
using HotUpdateScripts.Teahouse.Data;

namespace Teahouse.Tests;

/// <summary>The teahouse's data tables as the content ships them, read from the source tree, with optional edits before they are read.</summary>
internal static class ContentTables
{
    public static string Folder { get; } = FindFolder();

    /// <summary>The parsed file of <paramref name="name"/> (e.g. "Teahouse/recipes").</summary>
    public static JsonNode Json(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, "TextAsset", name + ".json")))!;

    /// <summary>The shipped tables, each file first passed through <paramref name="edit"/> (file name, parsed file) when given.</summary>
    public static TeahouseTables Load(Action<string, JsonNode>? edit = null)
    {
        JsonNode Read(string name)
        {
            var node = Json(name);
            edit?.Invoke(name, node);
            return node;
        }
        return TeahouseTables.From(Read(TeahouseTables.RecipesFile), Read(TeahouseTables.CustomersFile), Read(TeahouseTables.FurnitureFile),
            Read(TeahouseTables.LevelsFile), Read(TeahouseTables.HouseFile));
    }

    /// <summary>Sets <paramref name="member"/> of the row whose "id" is <paramref name="id"/> in the list <paramref name="table"/>.</summary>
    public static void SetInRow(JsonNode table, string id, string member, JsonNode value)
    {
        var row = table.AsArray().Single(r => (string?)r!["id"] == id)!;
        row[member] = value;
    }

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "pack.json")))
                return content;
        }
        throw new DirectoryNotFoundException($"No content/pack.json above {AppContext.BaseDirectory}.");
    }
}
