/*
 * Checks how RedDotNodeGather collects red dot nodes from a prefab: those below its own object
 * come first, then the ones listed in its extra field, and GetStaticNodes keeps those with a
 * usable key. The prefab is assembled as JSON text by Dot and instantiated through the scene file
 * parser.
 */
using GamePlay.RedDot;
using Lantern.Serialization;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class RedDotNodeGatherTests : CoreTest
{
    /// <summary>
    /// Builds the JSON of one object with a node. The key is inserted as raw JSON, so a string
    /// needs its own quotes and null gives a real null.
    /// </summary>
    private static string Dot(int id, int? parent, string key, bool active = true) =>
        $"{{\"id\": {id}, \"name\": \"Dot{id}\", \"active\": {(active ? "true" : "false")}{(parent is { } p ? $", \"parent\": {p}" : "")}, " +
        $"\"components\": [{{\"type\": \"GamePlay.RedDot.RedDotNodeMsg\", \"fields\": {{\"mainKey\": {key}}}}}]}}";

    [Fact]
    public void Dots_below_inactive_ones_included_then_the_extra_ones_are_kept_when_they_have_a_key()
    {
        // Dots 20 to 22 sit under "Elsewhere", outside Mail, so only the extra list reaches them.
        // That list also holds a null entry.
        var root = SceneFile.Parse("{\"objects\": [" + string.Join(",",
            "{\"id\": 1, \"name\": \"Mail\", \"components\": [{\"type\": \"GamePlay.RedDot.RedDotNodeGather\", \"fields\": {\"extra\": [{\"ref\": 20, \"component\": \"GamePlay.RedDot.RedDotNodeMsg\"}, null, {\"ref\": 21, \"component\": \"GamePlay.RedDot.RedDotNodeMsg\"}, {\"ref\": 22, \"component\": \"GamePlay.RedDot.RedDotNodeMsg\"}]}}]}",
            Dot(2, 1, "\"mail.new\""),
            Dot(3, 1, "\"   \""),
            Dot(4, 3, "\"mail.gift\"", active: false),
            Dot(5, 1, "null"),
            "{\"id\": 9, \"name\": \"Elsewhere\"}",
            Dot(20, 9, "\"shop.sale\""),
            Dot(21, 9, "\"\\t\""),
            Dot(22, 9, "\"friend.ask\"")) + "]}", "Assets/Prefab/Mail.prefab").Instantiate()!;

        var gather = root.GetComponent<RedDotNodeGather>()!;

        // Blank and null keys are still attached, and inactive Dot4 is found below Dot3, ahead of
        // its parent's sibling Dot5.
        Assert.Equal(["Dot2", "Dot3", "Dot4", "Dot5"], gather.attached.Select(d => d.Name));
        // Spaces (Dot3), null (Dot5), a tab (Dot21) and the null entry drop out; Dot4 stays
        // although its parent has no usable key.
        Assert.Equal(["mail.new", "mail.gift", "shop.sale", "friend.ask"], gather.GetStaticNodes().Select(d => d.mainKey));
        Assert.DoesNotContain(Lines, l => l.Level is Lantern.Logging.LogLevel.Error or Lantern.Logging.LogLevel.Exception);
    }
}
