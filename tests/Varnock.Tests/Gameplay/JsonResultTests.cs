/*
 * Checks the searches and the element access of JsonResult, a wrapper around a JSON node. A table
 * of cases runs FindJsonData, for the first match, and FindJsonDatas, for a list of matches, on
 * the same input and compares ids and logged messages. Log capture is installed for each test
 * instance and undone in Dispose, because the log is static and shared.
 */
using System.Text.Json.Nodes;
using GamePlay.Tool;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Gameplay;

public class JsonResultTests : IDisposable
{
    /// <summary>
    /// The price appears as 2.0 and as 2, and a search for the int 2 finds both.
    /// </summary>
    private const string Shop = """[{"id": 1, "kind": "food", "price": 2.0, "new": true}, {"id": 2, "kind": "tool", "price": 3.5, "new": false}, {"id": 3, "kind": "food", "price": 2, "new": true}]""";
    private const string FirstLacksKey = """[{"id": 1}, {"id": 2, "kind": "food"}]""";
    /// <summary>
    /// FindJsonData returns element 1 before reaching the gap and logs nothing. FindJsonDatas goes
    /// on to element 2, logs and stops there, so the matching element 3 is missing from its result.
    /// </summary>
    private const string LaterLacksKey = """[{"id": 1, "kind": "food"}, {"id": 2}, {"id": 3, "kind": "food"}]""";

    private readonly LogCapture _logs = LogCapture.Install();

    public void Dispose() => Lantern.Logging.Log.Reset();

    private static string Missing(string method, string key) =>
        Log.PrintPrefix + "你在 JsonResult." + method + " 的方法中，传入的 key：" + key + " 未在Json对象中找到，请检查你传入的key";

    // Json, key, value to compare, id of the first match, ids of all matches, the searches that log the missing key.
    public static TheoryData<string, string, object?, int?, int[], string[]> Searches => new()
    {
        { Shop, "kind", "food", 1, [1, 3], [] },
        { Shop, "id", 2, 2, [2], [] },
        { Shop, "price", 2, 1, [1, 3], [] },
        { Shop, "price", 3.5f, 2, [2], [] },
        { Shop, "new", true, 1, [1, 3], [] },
        { Shop, "kind", "drink", null, [], [] },
        { FirstLacksKey, "kind", "food", null, [], ["FindJsonData", "FindJsonDatas"] },
        { LaterLacksKey, "kind", "food", 1, [1], ["FindJsonDatas"] },
        { "[1, 2]", "id", 1, null, [], ["FindJsonData", "FindJsonDatas"] },
        { "\"text\"", "id", 1, null, [], ["FindJsonData", "FindJsonDatas"] },
    };

    /// <summary>
    /// Elements that are not objects, and a root that is not an array, are treated like a missing
    /// key: no match and one log line per method. A value that merely does not occur, such as
    /// "drink", logs nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void A_search_compares_text_forms_and_stops_with_a_log_at_an_element_without_the_key(
        string json, string key, object? value, int? firstId, int[] ids, string[] logging)
    {
        var result = new JsonResult(JsonNode.Parse(json));

        // The order of these two calls matters, as the logged messages are compared in sequence.
        var first = result.FindJsonData(key, value);
        var all = result.FindJsonDatas(key, value);

        Assert.Equal(firstId, first?["id"]?.GetValue<int>());
        Assert.Equal(ids, all.Select(e => e!["id"]!.GetValue<int>()));
        Assert.Equal(logging.Select(m => Missing(m, key)), _logs.Infos);
    }

    [Fact]
    public void A_result_made_from_text_holds_it_as_one_string_value()
    {
        // Text passed in is not parsed, so the result has a Count of 0 and cannot be indexed; a
        // caller has to parse it first. For an object, Count is the number of its properties.
        var result = new JsonResult("[1, 2]");

        Assert.Equal("[1, 2]", result.JsonData!.GetValue<string>());
        Assert.Equal(0, result.Count);
        Assert.Throws<InvalidOperationException>(() => result[0]);
        Assert.Equal(2, new JsonResult(JsonNode.Parse("""{"a": 1, "b": 2}""")).Count);
    }
}
