/*
 * Checks what happens to the engine's AddComponent and GetComponent calls when the type comes from
 * a script domain. Handlers registered in the domain's redirections take such calls over; with no
 * handler, with one that returns null, or once the domain is disposed, the engine's own result
 * stands. Each test works on its own freshly loaded domain and a reset engine, and registers the
 * handlers it needs itself.
 */
namespace Lantern.Scripting.Tests;

public sealed class RedirectionTests : IDisposable
{
    private sealed class Adaptor : ScriptComponent
    {
    }

    /// <summary>
    /// The parameter list selects the overload that takes a Type, and this exact method is the key
    /// under which the handler is registered.
    /// </summary>
    private static readonly System.Reflection.MethodInfo AddByType = typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), [typeof(Type)])!;
    private static readonly System.Reflection.MethodInfo GetByType = typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponent), [typeof(Type)])!;

    private readonly ScriptDomain _domain = HotFixtureFiles.Load();
    private readonly Type _hot;

    public RedirectionTests()
    {
        // Field initializers run before this body, so the domain is already loaded when its type
        // is looked up below.
        Engine.Reset();
        _hot = _domain.GetTypeHandle("HotFixture.HotBehaviour").ReflectionType;
    }

    public void Dispose()
    {
        // One test disposes the domain itself, so this can be the second call and has to be
        // harmless.
        _domain.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void Without_a_registered_redirection_the_engine_runs_the_operation_natively()
    {
        var obj = new SceneObject("native");

        var added = obj.AddComponent(_hot);

        Assert.Contains(added, obj.Components);
        Assert.Same(added, obj.GetComponent(_hot));
    }

    [Fact]
    public void Add_and_get_of_a_hot_type_go_to_the_domains_redirections()
    {
        var calls = new List<RedirectedCall>();
        var carried = new Dictionary<SceneObject, Component>();
        _domain.Redirections.Register(AddByType, call =>
        {
            calls.Add(call);
            var target = (SceneObject)call.Instance!;
            var adaptor = target.AddComponent<Adaptor>();
            var hot = (Component)call.Domain.CreateUninitializedInstance(call.TargetType!);
            // The instance exists here but its constructor has not run. The carrier is attached
            // first so that constructor code can already reach it.
            hot.SetCarrier(adaptor);
            call.Domain.InvokeConstructor(hot);
            carried[target] = hot;
            return hot;
        });
        _domain.Redirections.Register(GetByType, call =>
        {
            calls.Add(call);
            return carried.GetValueOrDefault((SceneObject)call.Instance!);
        });
        var obj = new SceneObject("hot");

        var added = obj.AddComponent(_hot);

        Assert.IsType(_hot, added);
        Assert.DoesNotContain(added, obj.Components);
        Assert.Same(obj, added.SceneObject);
        Assert.Same(added, obj.GetComponent(_hot));
        Assert.NotNull(obj.GetComponent(typeof(Adaptor)));
        // GetComponent ran twice above, but the call for Adaptor is not recorded: a type from
        // outside the domain does not reach the handler.
        Assert.Equal([AddByType, GetByType], calls.Select(c => c.Method));
        Assert.Equal([_hot], calls[0].Arguments);
    }

    [Fact]
    public void A_get_redirection_that_finds_nothing_leaves_the_native_answer()
    {
        _domain.Redirections.Register(GetByType, _ => null);
        var obj = new SceneObject("both");
        var native = obj.AddComponent(_hot);

        Assert.Same(native, obj.GetComponent(_hot));
    }

    [Fact]
    public void A_disposed_domains_types_are_no_longer_redirected()
    {
        // The handler throws, so the test fails if the redirection is still consulted after the
        // disposal.
        _domain.Redirections.Register(AddByType, _ => throw new InvalidOperationException("must not run"));
        _domain.Dispose();
        var obj = new SceneObject("after");

        Assert.Contains(obj.AddComponent(_hot), obj.Components);
    }
}
