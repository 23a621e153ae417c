/*
 * Resolves engine operations to their MethodInfo by reflection, once, when the static fields are
 * initialised, so later uses compare or look up ready-made objects. Scene object messages, log
 * calls and the generic instantiate go through the small helpers at the end; the others are looked
 * up in place. The type lists pick one overload each and must change together with the signatures
 * they name, because GetMethod returns null when nothing matches and the null-forgiving operator
 * checks nothing at run time.
 */
using System.Reflection;
using Lantern.Logging;

namespace Lantern;

/// <summary>
/// The engine operations that ask <see cref="ScriptHooks"/> before running natively (besides
/// add/get component, which have their own hooks). Redirections are registered under these methods.
/// </summary>
internal static class RedirectableMethods
{
    public static readonly MethodInfo GetComponents = typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponents), Type.EmptyTypes)!;

    public static readonly MethodInfo FindObjectOfType = typeof(SceneObject).GetMethod(nameof(SceneObject.FindObjectOfType), [typeof(Type), typeof(bool)])!;

    public static readonly MethodInfo FindObjectsOfType = typeof(SceneObject).GetMethod(nameof(SceneObject.FindObjectsOfType), [typeof(Type), typeof(bool)])!;

    /// <summary>
    /// Holds the open generic definition. A constructed Instantiate of a concrete type is a
    /// different MethodInfo and equals this one only after GetGenericMethodDefinition.
    /// </summary>
    public static readonly MethodInfo Instantiate = Generic(typeof(EngineObject), nameof(EngineObject.Instantiate), 3);

    public static readonly MethodInfo SendMessage = Method(nameof(SceneObject.SendMessage), [typeof(string), typeof(SendMessageOptions)]);

    /// <summary>
    /// A separate overload with its own MethodInfo, so an entry under the two-parameter SendMessage
    /// does not match it.
    /// </summary>
    public static readonly MethodInfo SendMessageWithArg = Method(nameof(SceneObject.SendMessage), [typeof(string), typeof(object), typeof(SendMessageOptions)]);

    public static readonly MethodInfo SendMessageUpwards = Method(nameof(SceneObject.SendMessageUpwards), [typeof(string), typeof(SendMessageOptions)]);

    public static readonly MethodInfo SendMessageUpwardsWithArg = Method(nameof(SceneObject.SendMessageUpwards), [typeof(string), typeof(object), typeof(SendMessageOptions)]);

    public static readonly MethodInfo BroadcastMessage = Method(nameof(SceneObject.BroadcastMessage), [typeof(string), typeof(SendMessageOptions)]);

    public static readonly MethodInfo BroadcastMessageWithArg = Method(nameof(SceneObject.BroadcastMessage), [typeof(string), typeof(object), typeof(SendMessageOptions)]);

    public static readonly MethodInfo Invoke = typeof(ScriptComponent).GetMethod(nameof(ScriptComponent.Invoke), [typeof(string), typeof(float)])!;

    public static readonly MethodInfo InvokeRepeating = typeof(ScriptComponent).GetMethod(nameof(ScriptComponent.InvokeRepeating), [typeof(string), typeof(float), typeof(float)])!;

    public static readonly MethodInfo CancelInvoke = typeof(ScriptComponent).GetMethod(nameof(ScriptComponent.CancelInvoke), [typeof(string)])!;

    public static readonly MethodInfo IsInvoking = typeof(ScriptComponent).GetMethod(nameof(ScriptComponent.IsInvoking), [typeof(string)])!;

    public static readonly MethodInfo LogInfo = LogMethod(nameof(Log.Info));

    public static readonly MethodInfo LogWarning = LogMethod(nameof(Log.Warning));

    public static readonly MethodInfo LogError = LogMethod(nameof(Log.Error));

    private static MethodInfo Method(string name, Type[] parameters) => typeof(SceneObject).GetMethod(name, parameters)!;

    /// <summary>
    /// Reflection does not fill in optional parameters, so both object types are listed even for
    /// methods callable with one argument.
    /// </summary>
    private static MethodInfo LogMethod(string name) => typeof(Log).GetMethod(name, [typeof(object), typeof(object)])!;

    /// <summary>
    /// A type list cannot easily name a method's own type parameter, so this matches on name and
    /// parameter count. Single throws on zero or several matches, so a second generic
    /// three-parameter Instantiate would make this class's initialisation fail.
    /// </summary>
    private static MethodInfo Generic(Type type, string name, int parameterCount) =>
        type.GetMethods().Single(m => m.Name == name && m.IsGenericMethodDefinition && m.GetParameters().Length == parameterCount);
}
