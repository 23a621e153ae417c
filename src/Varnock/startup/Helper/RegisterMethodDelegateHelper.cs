/*
 * Fills the domain's delegate registry with the signatures of void callbacks, so that hot methods
 * can serve as native actions and event handlers. It runs after the adaptors and redirections and
 * before the function delegates and convertors. Those convertors build named delegate types from
 * generic ones, so a shape listed here often has a matching wrapper there.
 */
using System.Timers;
using Lantern;
using Lantern.Scripting;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>
/// The delegate signatures without result that hot methods may be turned into, then the game's own
/// (<see cref="MyGame.Helper.RegisterMethodDelegateHelper"/>). A hot instance is seen as <see cref="object"/>.
/// </summary>
public sealed class RegisterMethodDelegateHelper : Singleton<RegisterMethodDelegateHelper>, IRegisterHelper
{
    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    public void Register(ScriptDomain domain)
    {
        var d = domain.Delegates;
        d.RegisterMethodDelegate<object>();
        d.RegisterMethodDelegate<object, object>();
        d.RegisterMethodDelegate<object, object, object>();
        d.RegisterMethodDelegate<object, object, object, object>();
        d.RegisterMethodDelegate<long>();
        // Type arguments are the parameters in order, here sender and event data. The convertor
        // step wraps the same Action shape as EventHandler<WebSocketMessageEventArgs>; the timer
        // and exception entries below pair with their handler types likewise.
        d.RegisterMethodDelegate<object, WebSocketMessageEventArgs>();
        d.RegisterMethodDelegate<object, ElapsedEventArgs>();
        d.RegisterMethodDelegate<object[]>();
        d.RegisterMethodDelegate<SocketEvent>();
        d.RegisterMethodDelegate<EngineObject>();
        // Unlike its neighbours this entry has a result: it is Func<object, bool>, the shape
        // behind the Predicate<object> convertor. The framework's function-delegate list does not
        // repeat it, so removing it here drops it from both framework lists.
        d.RegisterFunctionDelegate<object, bool>();
        d.RegisterMethodDelegate<List<EngineObject>>();
        d.RegisterMethodDelegate<Dictionary<string, EngineObject>>();
        d.RegisterMethodDelegate<bool>();
        d.RegisterMethodDelegate<float>();
        d.RegisterMethodDelegate<object, UnhandledExceptionEventArgs>();
        d.RegisterMethodDelegate<bool, SceneObject>();
        d.RegisterMethodDelegate<int, int>();
        d.RegisterMethodDelegate<string>();
        d.RegisterMethodDelegate<SceneObject>();
        d.RegisterMethodDelegate<RectTransform, EngineObject>();
        d.RegisterMethodDelegate<Transform, EngineObject>();
        d.RegisterMethodDelegate<int>();
        d.RegisterMethodDelegate<SceneObject, Action>();
        d.RegisterMethodDelegate<SceneObject, PointerEventData>();
        d.RegisterMethodDelegate<object, UnobservedTaskExceptionEventArgs>();
        d.RegisterMethodDelegate<long, long>();
        d.RegisterMethodDelegate<bool, bool>();
        d.RegisterMethodDelegate<float, float>();
        d.RegisterMethodDelegate<string, string>();
        d.RegisterMethodDelegate<SceneObject, SceneObject>();
        // The game adds its signatures last, still before any function delegate of the next step
        // is registered.
        MyGame.Helper.RegisterMethodDelegateHelper.Register(domain);
    }
}
