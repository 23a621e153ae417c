using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varnock.Core;

namespace GamePlay.Tool;

/// <summary>
/// A parsed JSON data file (normally an array of objects) with searches by member value. Values are
/// compared in their text form: numbers in invariant culture, true/false as "True"/"False", null as "".
/// </summary>
public sealed class JsonResult
{
    /// <summary>The parsed value.</summary>
    public JsonNode? _jsonData;

    /// <summary>Wraps a parsed value.</summary>
    public JsonResult(JsonNode? jsonData) => _jsonData = jsonData;

    /// <summary>Holds <paramref name="text"/> as a single string value; the text is not parsed.</summary>
    public JsonResult(string text) => _jsonData = JsonValue.Create(text);

    /// <summary>The parsed value.</summary>
    public JsonNode? JsonData => _jsonData;

    /// <summary>The number of elements of an array (members of an object); 0 for a single value.</summary>
    public int Count => _jsonData switch
    {
        JsonArray array => array.Count,
        JsonObject obj => obj.Count,
        _ => 0,
    };

    /// <summary>The element at <paramref name="index"/> (for an object, the value of its member at that position).</summary>
    /// <exception cref="InvalidOperationException">The value is neither an array nor an object.</exception>
    public JsonNode? this[int index] => _jsonData switch
    {
        JsonArray array => array[index],
        JsonObject obj => obj.GetAt(index).Value,
        _ => throw new InvalidOperationException($"The JSON value is {Kind(_jsonData)}, which has no elements to take element {index} of."),
    };

    /// <summary>
    /// The first element whose member <paramref name="key"/> has the text form of <paramref name="compareValue"/>,
    /// or null. An element without that member ends the search: it is logged and the result is null.
    /// </summary>
    public JsonNode? FindJsonData(string key, object? compareValue)
    {
        var wanted = TextOf(compareValue);
        try
        {
            foreach (var element in Elements())
            {
                if (Matches(element, key, wanted))
                    return element;
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            Log.Print(KeyMissingMessage(nameof(FindJsonData), key));
        }
        return null;
    }

    /// <summary>
    /// Every element whose member <paramref name="key"/> has the text form of <paramref name="compareValue"/>,
    /// in order. An element without that member ends the search: it is logged and the matches so far are returned.
    /// </summary>
    public List<JsonNode?> FindJsonDatas(string key, object? compareValue)
    {
        var wanted = TextOf(compareValue);
        var found = new List<JsonNode?>();
        try
        {
            foreach (var element in Elements())
            {
                if (Matches(element, key, wanted))
                    found.Add(element);
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            Log.Print(KeyMissingMessage(nameof(FindJsonDatas), key));
        }
        return found;
    }

    private static string KeyMissingMessage(string method, string key) =>
        "你在 JsonResult." + method + " 的方法中，传入的 key：" + key + " 未在Json对象中找到，请检查你传入的key";

    private IEnumerable<JsonNode?> Elements() => _jsonData switch
    {
        JsonArray array => array,
        JsonObject obj => obj.Select(member => member.Value),
        _ => throw new InvalidOperationException($"the JSON value is {Kind(_jsonData)}"),
    };

    private static bool Matches(JsonNode? element, string key, string wanted)
    {
        if (element is not JsonObject obj || !obj.TryGetPropertyValue(key, out var member))
            throw new KeyNotFoundException(key);
        return TextOf(member) == wanted;
    }

    /// <summary>The text form of a JSON value or of a value to compare with.</summary>
    private static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        JsonValue json => TextOfJson(json),
        JsonNode node => node.ToJsonString(),
        bool flag => flag.ToString(),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static string TextOfJson(JsonValue json)
    {
        switch (json.GetValueKind())
        {
            case JsonValueKind.String:
                return json.GetValue<string>();
            case JsonValueKind.True:
                return bool.TrueString;
            case JsonValueKind.False:
                return bool.FalseString;
            case JsonValueKind.Number:
                // 3, 3.0 and 3e0 are one number; each compares equal to the integer 3.
                var raw = json.ToJsonString();
                if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                    return raw;
                return number == Math.Floor(number) && Math.Abs(number) < 1e15
                    ? ((long)number).ToString(CultureInfo.InvariantCulture)
                    : number.ToString(CultureInfo.InvariantCulture);
            default:
                return json.ToJsonString();
        }
    }

    private static string Kind(JsonNode? node) => node is null ? "null" : $"a single {node.GetValueKind().ToString().ToLowerInvariant()}";
}
