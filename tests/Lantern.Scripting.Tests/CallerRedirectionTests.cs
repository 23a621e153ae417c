/*
 * Registers handlers for engine methods on a hot domain, runs the same operations from hot and
 * native code, and checks which ones reach the handlers. Handlers made by Record append each call
 * to the shared _calls list and give back a fixed result, so a test asserts both what was captured
 * and what the caller received. CallHot is the way into hot code; calls written directly in a test
 * count as native. The test framework builds a new instance for each test, so the domain, its
 * registrations and _calls start fresh, while engine and log state is static and is reset before
 * and after.
 */
using System.Reflection;
using Lantern.Logging;

namespace Lantern.Scripting.Tests;

/// <summary>Operations redirected because hot code calls them (messages, clones, logs) or because they concern a hot type.</summary>
public sealed class CallerRedirectionTests : IDisposable
{
    /// <summary>
    /// Exact parameter types pick one overload. GetMethod gives null when none matches, so a
    /// changed engine signature surfaces only when the null is used.
    /// </summary>
    private static readonly MethodInfo Send = typeof(SceneObject).GetMethod(nameof(SceneObject.SendMessage), [typeof(string), typeof(SendMessageOptions)])!;
    private static readonly MethodInfo Broadcast = typeof(SceneObject).GetMethod(nameof(SceneObject.BroadcastMessage), [typeof(string), typeof(object), typeof(SendMessageOptions)])!;
    /// <summary>
    /// Single throws if another three-parameter Instantiate appears, which fails the static
    /// initialisation and with it the tests of this class.
    /// </summary>
    private static readonly MethodInfo Instantiate = typeof(EngineObject).GetMethods()
        .Single(m => m.Name == nameof(EngineObject.Instantiate) && m.GetParameters().Length == 3);
    private static readonly MethodInfo Warning = typeof(Log).GetMethod(nameof(Log.Warning), [typeof(object), typeof(object)])!;
    /// <summary>
    /// GetComponents is generic, so this is its open definition; the registration still has to
    /// catch a call closed over a hot type.
    /// </summary>
    private static readonly MethodInfo GetComponents = typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponents), Type.EmptyTypes)!;
    private static readonly MethodInfo FindAll = typeof(SceneObject).GetMethod(nameof(SceneObject.FindObjectsOfType), [typeof(Type), typeof(bool)])!;
    private static readonly MethodInfo Invoke = typeof(ScriptComponent).GetMethod(nameof(ScriptComponent.Invoke), [typeof(string), typeof(float)])!;

    /// <summary>
    /// Field initialisers run before the constructor body, so the domain is loaded before the
    /// engine and log are reset.
    /// </summary>
    private readonly ScriptDomain _domain = HotFixtureFiles.Load();
    private readonly List<RedirectedCall> _calls = new();

    public CallerRedirectionTests()
    {
        Engine.Reset();
        Log.Reset();
    }

    public void Dispose()
    {
        _domain.Dispose();
        Log.Reset();
        Engine.Reset();
    }

    [Fact]
    public void A_message_sent_by_hot_code_goes_to_the_callers_domain_and_a_native_one_does_not()
    {
        _domain.Redirections.Register(Send, Record(null));
        _domain.Redirections.Register(Broadcast, Record(null));
        var obj = new SceneObject("target");

        CallHot("Send", obj, "Ping");
        CallHot("Broadcast", obj, "Pong", 7);
        // The test itself is native code, so this message must leave _calls at two entries.
        obj.SendMessage("Native", SendMessageOptions.DontRequireReceiver);

        Assert.Equal([Send, Broadcast], _calls.Select(c => c.Method));
        Assert.All(_calls, c => Assert.Same(_domain, c.Domain));
        Assert.All(_calls, c => Assert.Same(obj, c.Instance));
        // TargetType is the hot class that made the call, not the type of the object receiving the
        // message.
        Assert.Equal("HotFixture.EngineCalls", _calls[0].TargetType!.FullName);
        Assert.Equal(["Ping", SendMessageOptions.DontRequireReceiver], _calls[0].Arguments);
        Assert.Equal(["Pong", 7, SendMessageOptions.RequireReceiver], _calls[1].Arguments);
    }

    [Fact]
    public void A_clone_made_by_hot_code_returns_the_redirections_result()
    {
        var made = new SceneObject("made");
        _domain.Redirections.Register(Instantiate, Record(made));
        var original = new SceneObject("original");

        var clone = CallHot("Clone", original);
        // No handler may see this clone; the engine's own "(Clone)" suffix below shows that the
        // real Instantiate ran.
        var native = EngineObject.Instantiate(original);

        Assert.Same(made, clone);
        Assert.Equal("original(Clone)", native.Name);
        // The handler sees all three parameters of the registered overload, although Clone was
        // handed only the original.
        Assert.Equal([original, null, false], Assert.Single(_calls).Arguments);
    }

    /// <summary>
    /// Hot code runs as well where native code calls it back with nothing marking the call: a delegate it
    /// handed over, an await resumed inline by whoever completes the task. Its messages and clones are
    /// still its own; native code called from hot code still sends native messages.
    /// </summary>
    [Fact]
    public void Messages_and_clones_of_hot_code_called_back_by_native_code_go_to_its_domain_and_native_ones_called_from_hot_code_do_not()
    {
        var made = new SceneObject("made");
        _domain.Redirections.Register(Send, Record(null));
        _domain.Redirections.Register(Instantiate, Record(made));
        var obj = new SceneObject("target");
        // Both delegates are created inside a hot call but run after it has returned, so nothing
        // on the stack marks them as hot when they start.
        var later = (Action)CallHot("Sender", obj, "Later")!;
        var cloner = (Func<SceneObject>)CallHot("Cloner", obj)!;
        // Without RunContinuationsAsynchronously, SetResult can resume the hot await on this
        // thread before it returns; the completion check below relies on that.
        var done = new TaskCompletionSource();
        var resumed = (Task)CallHot("SendWhenDone", done.Task, obj, "Resumed")!;

        later();
        var clone = cloner();
        done.SetResult();
        // The reverse case: hot Run calls a lambda compiled into this test, whose message has to
        // stay native.
        CallHot("Run", (Action)(() => obj.SendMessage("FromNative", SendMessageOptions.DontRequireReceiver)));

        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Same(made, clone);
        // In order: later(), cloner(), then the resumed await. A fourth entry would mean
        // "FromNative" was taken for a hot call.
        Assert.Equal([Send, Instantiate, Send], _calls.Select(c => c.Method));
        Assert.Equal(["Later", "Resumed"], _calls.Where(c => c.Method == Send).Select(c => c.Arguments[0]));
    }

    [Fact]
    public void A_log_line_written_by_hot_code_is_replaced_by_the_redirections_text()
    {
        var lines = new List<string>();
        Log.Handler = new ListHandler(lines);
        // The handler's return value becomes the text of the line, so "from hot" is logged as
        // "from hot (decorated)".
        _domain.Redirections.Register(Warning, call => call.Arguments[0] + " (decorated)");

        CallHot("Warn", "from hot");
        Log.Warning("from native");

        Assert.Equal(["from hot (decorated)", "from native"], lines);
    }

    [Fact]
    public void Components_and_objects_of_a_hot_type_come_from_the_redirection_else_from_the_engine()
    {
        var hot = _domain.GetTypeHandle("HotFixture.HotBehaviour").ReflectionType;
        // This component is attached to no object, so the engine could not find it by itself;
        // seeing it in a result proves that the handler supplied it.
        var carried = (Component)_domain.CreateUninitializedInstance(hot);
        // The handlers return a Component[] and an object[]; the first must still reach the caller
        // as an array of the hot type, which the element type check covers.
        _domain.Redirections.Register(GetComponents, Record(new[] { carried }));
        _domain.Redirections.Register(FindAll, Record(new object[] { carried }));
        var obj = new SceneObject("holder");
        var native = obj.AddComponent(hot);

        // The hot type is known only at run time, so the generic method is closed through
        // reflection. Looking it up by name alone throws if a second overload is added.
        var components = (Array)typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponents))!.MakeGenericMethod(hot).Invoke(obj, null)!;

        Assert.Same(carried, Assert.Single(components.Cast<object>()));
        Assert.Equal(hot, components.GetType().GetElementType());
        Assert.Same(carried, Assert.Single(SceneObject.FindObjectsOfType(hot)));
        // Transform is not a hot type, so this search goes to the engine even though a redirection
        // is registered for hot types.
        Assert.Same(obj.Transform, Assert.Single(SceneObject.FindObjectsOfType<Transform>()));
        // FindObjectOfType has no handler here, so the engine answers with the component that was
        // really added.
        Assert.Same(native, SceneObject.FindObjectOfType(hot));
    }

    [Fact]
    public void An_invoke_on_a_hot_component_is_left_to_the_redirection()
    {
        var hot = _domain.GetTypeHandle("HotFixture.HotBehaviour").ReflectionType;
        _domain.Redirections.Register(Invoke, Record(null));
        var component = (ScriptComponent)new SceneObject("holder").AddComponent(hot);

        // The caller is native; what sends this call to the handler is the hot type of the
        // component.
        component.Invoke("Awake", 0.5f);

        Assert.Equal(["Awake", 0.5f], Assert.Single(_calls).Arguments);
        // The engine must not have scheduled the call as well, or it would run in addition to the
        // redirection.
        Assert.False(component.IsInvoking("Awake"));
    }

    /// <summary>
    /// The result is captured once and returned for every call; null serves the methods that have
    /// nothing to return.
    /// </summary>
    private RedirectionHandler Record(object? result) => call =>
    {
        _calls.Add(call);
        return result;
    };

    /// <summary>
    /// The null is the instance, so the EngineCalls methods named here are static.
    /// </summary>
    private object? CallHot(string method, params object?[] args) => _domain.Invoke("HotFixture.EngineCalls", method, null, args);

    private sealed class ListHandler(List<string> lines) : ILogHandler
    {
        public void LogFormat(LogLevel level, object? context, string format, params object?[] args) => lines.Add(string.Format(format, args));

        public void LogException(Exception exception, object? context) => lines.Add(exception.Message);
    }
}
