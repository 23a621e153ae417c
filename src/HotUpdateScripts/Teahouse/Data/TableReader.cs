/*
 * Turns loosely typed JSON into checked values for one table, so that code building rows never
 * handles a missing or mistyped member itself. Callers walk the list with Rows, or take a single
 * object with Object, then ask for each member by name and kind. The number readers go through
 * Number and Member, and the pair and rectangle readers through WholeOf. Failures end in Fault,
 * which puts the table's name in the message; the row index passed along serves only that message.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HotUpdateScripts.Teahouse.Data;

/// <summary>Reads the members of one table's rows; a missing or mistyped member fails naming the table, the row and the member.</summary>
internal sealed class TableReader(string table)
{
    /// <summary>
    /// Pairs each object with its position, which callers hand back for fault messages. Being an
    /// iterator, it checks nothing until it is enumerated, and it stops at the first bad entry
    /// after earlier rows were already handed out.
    /// </summary>
    public IEnumerable<(int Index, JsonObject Row)> Rows(JsonNode? node)
    {
        if (node is not JsonArray array)
            throw Fault($"is not a list of rows but {Describe(node)}");
        for (var i = 0; i < array.Count; i++)
            yield return (i, array[i] as JsonObject ?? throw Fault($"row {i} is not an object but {Describe(array[i])}"));
    }

    public JsonObject Object(JsonNode? node) => node as JsonObject ?? throw Fault($"is not an object but {Describe(node)}");

    /// <summary>
    /// An empty string is refused like a wrong type, so callers can rely on at least one character.
    /// </summary>
    public string Text(JsonObject row, string member, int index = -1) =>
        Member(row, member, index) is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0
            ? s
            : throw Bad(member, index, "a text", row[member]);

    /// <summary>
    /// Judges the value, not its spelling: 3.0 gives 3, while 2.5 or a number outside the int range
    /// fails. The range test must come before the cast.
    /// </summary>
    public int Whole(JsonObject row, string member, int index = -1)
    {
        var value = Number(row, member, index);
        return value == Math.Floor(value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : throw Bad(member, index, "a whole number", row[member]);
    }

    public int NotNegativeWhole(JsonObject row, string member, int index = -1)
    {
        var value = Whole(row, member, index);
        return value >= 0 ? value : throw Bad(member, index, "a whole number of 0 or more", row[member]);
    }

    /// <summary>The member's text when it is one of <paramref name="allowed"/>.</summary>
    public string OneOf(JsonObject row, string member, int index, params string[] allowed)
    {
        var value = Text(row, member, index);
        // The comparison is exact, case included: "Furniture" does not match "furniture".
        return allowed.Contains(value) ? value : throw Bad(member, index, "one of " + string.Join(", ", allowed.Select(a => $"\"{a}\"")), row[member]);
    }

    public float Positive(JsonObject row, string member, int index = -1)
    {
        var value = Number(row, member, index);
        return value > 0 ? (float)value : throw Bad(member, index, "a number above 0", row[member]);
    }

    public float NotNegative(JsonObject row, string member, int index = -1)
    {
        var value = Number(row, member, index);
        return value >= 0 ? (float)value : throw Bad(member, index, "a number of 0 or more", row[member]);
    }

    /// <summary>
    /// Takes the node itself, so it also serves elements of a list. Negative cells pass, which seat
    /// offsets need: [-1, 0] is the cell to the left.
    /// </summary>
    public GridPoint Point(JsonNode? node, string member, int index = -1) =>
        node is JsonArray { Count: 2 } pair && WholeOf(pair[0]) is { } col && WholeOf(pair[1]) is { } row
            ? new GridPoint(col, row)
            : throw Bad(member, index, "a [column, row] pair", node);

    /// <summary>
    /// The position may be any whole cell, but width and height must be at least 1; a null from
    /// WholeOf fails the "&gt; 0" pattern too.
    /// </summary>
    public (GridPoint At, int Width, int Height) Rectangle(JsonNode? node, string member) =>
        node is JsonArray { Count: 4 } a && WholeOf(a[0]) is { } col && WholeOf(a[1]) is { } row && WholeOf(a[2]) is > 0 and var width && WholeOf(a[3]) is > 0 and var height
            ? (new GridPoint(col, row), width, height)
            : throw Bad(member, -1, "a [column, row, width, height] rectangle", node);

    public JsonArray List(JsonObject row, string member, int index = -1) =>
        Member(row, member, index) as JsonArray ?? throw Bad(member, index, "a list", row[member]);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression.
    /// </summary>
    public InvalidDataException Fault(string what) => new($"Teahouse table \"{table}\" {what}.");

    /// <summary>
    /// A literal too large for a double parses to infinity, which the finite test refuses.
    /// </summary>
    private double Number(JsonObject row, string member, int index) =>
        NumberOf(Member(row, member, index)) is { } d && double.IsFinite(d) ? d : throw Bad(member, index, "a number", row[member]);

    /// <summary>
    /// The indexer gives null both for an absent member and for a JSON null, so both are reported
    /// as missing.
    /// </summary>
    private JsonNode Member(JsonObject row, string member, int index) =>
        row[member] ?? throw Fault($"{Where(index)}has no \"{member}\"");

    /// <summary>
    /// For example: Teahouse table "Teahouse/recipes" row 3: "price" is not a whole number: 2.5.
    /// </summary>
    private InvalidDataException Bad(string member, int index, string expected, JsonNode? found) =>
        Fault($"{Where(index)}\"{member}\" is not {expected}: {Describe(found)}");

    private static int? WholeOf(JsonNode? node) =>
        NumberOf(node) is { } d && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;

    // Numbers as written, whatever .NET type a value made in code holds.
    private static double? NumberOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? double.Parse(v.ToJsonString(), CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// A negative index, the default, means the member belongs to no row, so the message names
    /// none.
    /// </summary>
    private static string Where(int index) => index < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"row {index}: ");

    private static string Describe(JsonNode? node) => node?.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) ?? "null";
}
