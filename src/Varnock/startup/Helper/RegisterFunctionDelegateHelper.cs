/*
 * Fills the domain's delegate registry with result-returning signatures, so that hot methods of
 * these shapes can become native delegates. LoadInterpreter calls the static entry point once per
 * loaded domain, after the method-delegate step and before the convertor step, whose predicate
 * wrappers take several of the shapes listed here. The class declares no fields, so what it
 * registers goes into the domain passed in.
 */
using System.Collections;
using System.Reflection;
using Lantern;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>
/// The delegate signatures with a result that hot methods may be turned into, then the game's own
/// (<see cref="MyGame.Helper.RegisterFunctionDelegateHelper"/>). A hot instance is seen as <see cref="object"/>.
/// </summary>
public sealed class RegisterFunctionDelegateHelper : Singleton<RegisterFunctionDelegateHelper>, IRegisterHelper
{
    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    public void Register(ScriptDomain domain)
    {
        var d = domain.Delegates;
        // The last type argument is the result and those before it are parameters: this is the
        // shape of Func<string, bool>, which the convertor step wraps as Predicate<string>. A lone
        // argument, as in the Task entry below, means no parameters.
        d.RegisterFunctionDelegate<string, bool>();
        d.RegisterFunctionDelegate<object, string>();
        d.RegisterFunctionDelegate<ParameterInfo, string>();
        d.RegisterFunctionDelegate<Task<object>>();
        d.RegisterFunctionDelegate<EngineObject, bool>();
        d.RegisterFunctionDelegate<bool>();
        d.RegisterFunctionDelegate<ParameterInfo, Type>();
        d.RegisterFunctionDelegate<Type, string>();
        d.RegisterFunctionDelegate<object, Type>();
        d.RegisterFunctionDelegate<object>();
        d.RegisterFunctionDelegate<List<object>, bool>();
        d.RegisterFunctionDelegate<List<object>, IEnumerable<object>>();
        d.RegisterFunctionDelegate<float>();
        d.RegisterFunctionDelegate<Task>();
        d.RegisterFunctionDelegate<IEnumerator, bool>();
        d.RegisterFunctionDelegate<IEnumerator, string>();
        d.RegisterFunctionDelegate<ScriptComponentAdapter.Adaptor, bool>();
        d.RegisterFunctionDelegate<KeyValuePair<string, object>, object>();
        d.RegisterFunctionDelegate<KeyValuePair<string, object>, bool>();
        d.RegisterFunctionDelegate<KeyValuePair<string, object>, string>();
        d.RegisterFunctionDelegate<Type, Type>();
        d.RegisterFunctionDelegate<ScriptComponentAdapter.Adaptor, string>();
        d.RegisterFunctionDelegate<SceneObject, bool>();
        // Runs on the same domain, after the framework's entries are in.
        MyGame.Helper.RegisterFunctionDelegateHelper.Regiter(domain);
    }
}
