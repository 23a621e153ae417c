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

    /// <summary>The hot instance itself (a new one after the scene starts again).</summary>
    public object Game => _game;

    /// <summary>The player's coins as the profile has them.</summary>
    public int Coins => (int)MemberAccess.GetValue(Profile, "Coins")!;

    /// <summary>The teahouse's own coins and fame (the game bound in the same scene).</summary>
    public int TeahouseCoins => (int)MemberAccess.GetValue(TeahouseState, "Coins")!;

    public int TeahouseFame => (int)MemberAccess.GetValue(TeahouseState, "Fame")!;

    /// <summary>The teahouse's leaflets button.</summary>
    public Button LeafletButton => (Button)MemberAccess.GetValue(MemberAccess.GetValue(Teahouse, "Hud")!, "LeafletButton")!;

    private object Teahouse => Hot("HotUpdateScripts.Teahouse.TeahouseGame") ?? throw new InvalidOperationException("No TeahouseGame is bound in the loaded scenes.");

    private object TeahouseState => MemberAccess.GetValue(Teahouse, "State")!;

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

    private static object? TryFind() => Hot("HotUpdateScripts.Meta.MetaGame");

    private static object? Hot(string typeName)
    {
        if (InitVarnock.Appdomain is not { } domain)
            return null;
        var type = domain.GetTypeHandle(typeName).ReflectionType;
        return SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true)
            .Cast<IAdaptor>().Where(a => a is not EngineObject { IsDestroyed: true }).Select(a => a.HotInstance).SingleOrDefault(type.IsInstanceOfType);
    }
}
