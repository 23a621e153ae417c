using Lantern;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The hot meta layer bound in the game scene (<c>HotUpdateScripts.Meta.MetaGame</c>), read by member name.</summary>
internal sealed class MetaLayer
{
    private readonly object _game = Find();

    public object? Hud => MemberAccess.GetValue(_game, "Hud");

    public string CoinsText => (string)MemberAccess.GetValue(Hud!, "CoinsText")!;

    public bool DotShown(string key)
    {
        var dots = MemberAccess.GetValue(Hud!, "Dots")!;
        return (bool)dots.GetType().GetMethod("IsShown")!.Invoke(dots, [key])!;
    }

    public Button HudButton(string name) => (Button)MemberAccess.GetValue(Hud!, name)!;

    /// <summary>A button of the part named <paramref name="part"/> ("Settings", "DailyPanel").</summary>
    public Button PanelButton(string part, string name) => Member<Button>(part, name);

    public bool PanelShown(string part) => Member<bool>(part, "IsShown");

    public SceneObject Root(string part) => Member<SceneObject>(part, "Root");

    public T Member<T>(string part, string name) => (T)MemberAccess.GetValue(MemberAccess.GetValue(_game, part)!, name)!;

    /// <summary>A member of the meta layer (its panels, the tutorial).</summary>
    public object Part(string name) => MemberAccess.GetValue(_game, name)!;

    /// <summary>Calls a public method of the meta layer.</summary>
    public object? Call(string method, params object?[] args) => _game.GetType().GetMethod(method)!.Invoke(_game, args);

    /// <summary>The player's profile (<c>PlayerProfile</c>).</summary>
    public object Profile => MemberAccess.GetValue(_game, "Profile")!;

    /// <summary>Calls a static method of the hot type <paramref name="typeName"/>.</summary>
    public static object? CallStatic(string typeName, string method, params object?[] args) =>
        InitVarnock.Appdomain!.GetTypeHandle(typeName).ReflectionType.GetMethod(method)!.Invoke(null, args);

    /// <summary>True once the game scene's meta layer exists and built its screens.</summary>
    public static bool IsBuilt() => TryFind() is { } game && MemberAccess.GetValue(game, "Hud") is not null;

    private static object Find() => TryFind() ?? throw new InvalidOperationException("No MetaGame is bound in the loaded scenes.");

    private static object? TryFind()
    {
        if (InitVarnock.Appdomain is not { } domain)
            return null;
        var type = domain.GetTypeHandle("HotUpdateScripts.Meta.MetaGame").ReflectionType;
        return SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true)
            .Cast<IAdaptor>().Select(a => a.HotInstance).SingleOrDefault(type.IsInstanceOfType);
    }
}
