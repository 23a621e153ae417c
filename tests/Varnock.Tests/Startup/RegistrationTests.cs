/*
 * Checks what start-up registers in a script domain: adaptors, delegate signatures and convertors,
 * JSON converters, value type binders and method redirections. The constructor loads the fixture,
 * which runs all registrations, and the tests then read the domain's tables or use the registered
 * entries. Several expected lists are complete and ordered, so adding or moving a registration
 * means changing them here too.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lantern;
using Lantern.Logging;
using Lantern.Scripting;
using ProtoBuf;
using Varnock.Core;
using Varnock.Core.DO_NOT_USE;
using Varnock.Helper;

namespace Varnock.Tests.Startup;

public sealed class RegistrationTests : StartupTest
{
    public RegistrationTests() => LoadFixture();

    [Fact]
    public void Every_adaptor_class_of_the_framework_is_registered_for_its_native_bases()
    {
        var bases = Domain.Adaptors.Entries.Select(e => e.Key.FullName).Order().ToList();

        // Both sides are sorted, so the order of registration does not matter, but a missing or
        // additional adaptor fails.
        Assert.Equal(new[]
        {
            typeof(ScriptComponent), typeof(ClassBindNonScriptComponent), typeof(IEnumerator<object>), typeof(IEnumerator),
            typeof(IDisposable), typeof(Exception), typeof(IAsyncStateMachine), typeof(IExtensible),
        }.Select(t => t.FullName).Order(), bases);
        Assert.IsType<ScriptComponentAdapter.Adaptor>(Domain.Adaptors.Find(typeof(ScriptComponent))!.CreateAdaptor(Domain, new object()));
    }

    [Fact]
    public void Delegate_signatures_list_the_frameworks_then_the_games()
    {
        var methods = Domain.Delegates.MethodDelegates;
        var functions = Domain.Delegates.FunctionDelegates;

        Assert.Equal(typeof(Action<object>), methods[0]);
        // Finds the pointer event signature and looks at the entry just before it. If that
        // signature were missing, IndexOf would give -1 and the lookup at -2 would throw.
        Assert.Equal(typeof(Action<SceneObject, SceneObject>), methods[methods.ToList().IndexOf(typeof(Action<Lantern.UI.EventSystems.PointerEventData, SceneObject>)) - 1]);
        // Action<int, string> is left out of the search for the last entry, so its position is
        // free; the next line only requires that it is present.
        Assert.Equal(typeof(Action<string, byte[]>), methods.Last(m => m != typeof(Action<int, string>)));
        Assert.Contains(typeof(Action<int, string>), methods);
        Assert.Equal(typeof(Func<object, bool>), functions[0]);
        Assert.Equal(typeof(Func<string, bool>), functions[1]);
        Assert.Equal(typeof(Func<Lantern.Color>), functions[^1]);
        Assert.Equal(methods.Count, methods.Distinct().Count());
    }

    [Fact]
    public void Convertors_turn_a_generic_delegate_of_the_same_signature_into_the_native_type()
    {
        var calls = new List<string>();
        Func<string, bool> isLong = s => s.Length > 3;
        Action<object?> thread = o => calls.Add("thread " + o);
        // Sorts in descending order: for a = 1 and b = 3 the result is 2, so 1 goes after 3.
        Func<int, int, int> compare = (a, b) => b - a;

        var predicate = (Predicate<string>)Domain.Delegates.Convert(isLong, typeof(Predicate<string>));
        var start = (ParameterizedThreadStart)Domain.Delegates.Convert(thread, typeof(ParameterizedThreadStart));
        var comparison = (Comparison<int>)Domain.Delegates.Convert(compare, typeof(Comparison<int>));
        // Starts from a named method instead of a lambda; the conversion must work for both.
        var fromMethod = (Predicate<object>)Domain.Delegates.Convert(new Func<object, bool>(IsText), typeof(Predicate<object>));
        start("x");
        var sorted = new List<int> { 1, 3, 2 };
        sorted.Sort(comparison);

        Assert.True(predicate("long"));
        Assert.False(predicate("no"));
        Assert.Equal(["thread x"], calls);
        Assert.Equal([3, 2, 1], sorted);
        Assert.True(fromMethod("text"));
    }

    private static bool IsText(object value) => value is string;

    [Fact]
    public void Json_converters_binders_and_redirections_are_recorded()
    {
        Assert.Equal(VarnockJson.Converters, Domain.JsonConverters);
        // The binders are compared in their order of registration, unlike the adaptors.
        Assert.Equal([typeof(Vector3), typeof(Quaternion), typeof(Vector2), typeof(Protected<int>)],
            Domain.ValueTypeBinders.Entries.Select(e => e.Key));
        // Writes each method as type, name and parameter count. Type arguments are not counted, so
        // the overloads of AddComponent appear as /1 and /0.
        var redirected = Domain.Redirections.Methods.Select(m => $"{m.DeclaringType!.Name}.{m.Name}/{m.GetParameters().Length}").ToList();
        Assert.Equal(
        [
            "SceneObject.AddComponent/1", "SceneObject.AddComponent/0", "SceneObject.GetComponent/1", "SceneObject.GetComponent/0",
            "SceneObject.GetComponents/0", "SceneObject.FindObjectOfType/2", "SceneObject.FindObjectsOfType/2",
            "EngineObject.Instantiate/3",
            "SceneObject.SendMessage/2", "SceneObject.SendMessage/3", "SceneObject.SendMessageUpwards/2", "SceneObject.SendMessageUpwards/3",
            "SceneObject.BroadcastMessage/2", "SceneObject.BroadcastMessage/3",
            "ScriptComponent.Invoke/2", "ScriptComponent.InvokeRepeating/3", "ScriptComponent.CancelInvoke/1", "ScriptComponent.IsInvoking/1",
            "Log.Info/2", "Log.Warning/2", "Log.Error/2", "Log.Print/1", "Log.PrintWarning/1", "Log.PrintError/1",
        ], redirected);
    }

    [Fact]
    public void The_helpers_are_lazily_created_singletons()
    {
        Assert.Same(RegisterJsonHelper.Instance, RegisterJsonHelper.Instance);
        Assert.IsAssignableFrom<Varnock.Interface.IRegisterHelper>(RegisterCLRMethodRedirectionHelper.Instance);
        // This helper must not implement the interface, while the redirection helper above must.
        Assert.False(typeof(Varnock.Interface.IRegisterHelper).IsAssignableFrom(typeof(RegisterDelegateConvertorHelper)));
        // The method is looked up by a string, so renaming it still compiles and fails only here.
        Assert.NotNull(typeof(MyGame.Helper.RegisterFunctionDelegateHelper).GetMethod("Regiter", BindingFlags.Public | BindingFlags.Static));
    }

    [Fact]
    public void The_loaded_hook_writes_its_one_line()
    {
        HotUpdateLoadedHelper.Init();

        // Compares the whole log since the test began, so loading the fixture must have written
        // nothing either.
        Assert.Equal([(LogLevel.Log, "<color=orange>[HotUpdateLoadedHelper.Init] 这个周期在主工程，在RunGame周期后被调用，需要自行修改Assets/Scripts/Helpers/HotUpdateLoadedHelper文件的Init方法</color>")], Lines);
    }
}
