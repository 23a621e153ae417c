/*
 * Checks which receivers a message reaches when it is sent from hot code and when it is sent from
 * native code. Target puts a hot Mover and a native Receiver on one object; the first writes to
 * HotLog, the second to a static list, so the tests can compare the two deliveries separately.
 * Messages go through the fixture's hot methods by way of Hot, or directly on the object in the
 * native case, and the recorded engine warnings show whether the redirection ran.
 */
using Lantern;
using Lantern.Logging;

namespace Varnock.Tests.Startup;

public sealed class MessageRedirectionTests : RedirectionTest
{
    private const string Warning = "SendMessage方法被重定向了，会尝试调用热更+本地脚本的'Ping'方法，如果本地没对应，会报错，可忽略";

    /// <summary>A native receiver of the same messages.</summary>
    private sealed class Receiver : ScriptComponent
    {
        public static readonly List<string> Received = new();

        public string Label = "";

        public void Ping() => Received.Add("native " + Label);

        public void Ping(object arg) => Received.Add("native " + Label + " " + arg);
    }

    /// <summary>
    /// The list is static and outlives the test instance, so it is emptied before each test.
    /// </summary>
    public MessageRedirectionTests() => Receiver.Received.Clear();

    private SceneObject Target(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);
        AddMover(obj, name);
        obj.AddComponent<Receiver>().Label = name;
        // Drops whatever building wrote. This empties the log of the whole domain, so build all
        // objects before sending.
        HotLog.Clear();
        return obj;
    }

    private List<string> EngineWarnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    [Fact]
    public void A_message_from_hot_code_reaches_hot_and_native_receivers_after_the_warning()
    {
        var obj = Target("self");

        Hot("Send", obj, "Ping");
        Hot("SendWith", obj, "Ping", 5);

        Assert.Equal([Warning, Warning], EngineWarnings);
        Assert.Equal(["Mover.Ping self", "Mover.Ping self 5"], HotLog);
        Assert.Equal(["native self", "native self 5"], Receiver.Received);
    }

    [Fact]
    public void The_upward_form_gives_each_parent_its_hot_delivery_and_goes_on_past_a_failing_one()
    {
        var root = Target("root");
        var middle = Target("middle", root);
        var leaf = Target("leaf", middle);
        // Now middle has two Movers but one Receiver, so Ping gives four hot entries and three
        // native ones.
        AddMover(middle, "thrower");
        HotLog.Clear();

        Hot("Upwards", leaf, "Fragile");
        Hot("Upwards", leaf, "Ping");

        // The thrower leaves no Fragile entry, only the error line checked below, while root after
        // it still gets its delivery.
        Assert.Equal(["Mover.Fragile leaf", "Mover.Fragile middle", "Mover.Fragile root",
            "Mover.Ping leaf", "Mover.Ping middle", "Mover.Ping thrower", "Mover.Ping root"], HotLog);
        Assert.Equal(["native leaf", "native middle", "native root"], Receiver.Received);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("hot failure thrower"));
        Assert.StartsWith("SendMessageUpwards方法被重定向了", EngineWarnings[^1]);
    }

    [Fact]
    public void The_broadcast_form_reaches_every_active_descendant()
    {
        var root = Target("root");
        var child = Target("child", root);
        Target("grandchild", child);
        var off = Target("off", root);
        off.SetActive(false);

        Hot("Broadcast", root, "Ping");

        // The inactive object carries both receivers too, yet appears in neither list.
        Assert.Equal(["Mover.Ping root", "Mover.Ping child", "Mover.Ping grandchild"], HotLog);
        Assert.Equal(["native root", "native child", "native grandchild"], Receiver.Received);
        Assert.StartsWith("BroadcastMessage方法被重定向了", Assert.Single(EngineWarnings));
    }

    [Fact]
    public void A_message_from_native_code_is_delivered_natively_only()
    {
        var obj = Target("self");

        obj.SendMessage("Ping");

        Assert.Empty(HotLog);
        Assert.Equal(["native self"], Receiver.Received);
        Assert.Empty(EngineWarnings);
    }
}
