using System.Numerics;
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

    /// <summary>The hot teahouse game bound in the same scene.</summary>
    public object Teahouse => Hot("HotUpdateScripts.Teahouse.TeahouseGame") ?? throw new InvalidOperationException("No TeahouseGame is bound in the loaded scenes.");

    private object TeahouseState => MemberAccess.GetValue(Teahouse, "State")!;

    /// <summary>The views of the guests waiting for their order (<c>GuestView</c>), first seated first.</summary>
    public List<object> WaitingGuests => ((System.Collections.IDictionary)MemberAccess.GetValue(Teahouse, "Guests")!).Values.Cast<object>()
        .Where(g => MemberAccess.GetValue(MemberAccess.GetValue(g, "Customer")!, "Phase")!.ToString() == "Waiting").ToList();

    /// <summary>The stoves' views (<c>StoveView</c>), in the room's order.</summary>
    public List<object> Stoves => ((System.Collections.IEnumerable)MemberAccess.GetValue(Teahouse, "StoveViews")!).Cast<object>().ToList();

    /// <summary>A stove's rules (<c>Stove</c>): IsIdle, IsCooking, IsReady.</summary>
    public static bool StoveIs(object stoveView, string state) => (bool)MemberAccess.GetValue(MemberAccess.GetValue(stoveView, "Stove")!, state)!;

    /// <summary>Where the main camera shows the middle of a view's pictures (a guest's or a stove's <c>Object</c>), in screen pixels.</summary>
    public static Vector2 OnScreen(object view)
    {
        var obj = (SceneObject)MemberAccess.GetValue(view, "Object")!;
        var renderers = obj.GetComponentsInChildren<Lantern.Rendering.Renderer>();
        var centre = renderers.Length == 0 ? obj.Transform.Position : new Vector3(renderers[0].WorldBounds.Center, 0);
        var s = Lantern.Rendering.Camera.Main!.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The teahouse's rules (<c>Teahouse.Rules.Teahouse</c>).</summary>
    public object House => MemberAccess.GetValue(Teahouse, "House")!;

    public string CoinsText => (string)MemberAccess.GetValue(Hud!, "CoinsText")!;

    /// <summary>The teahouse's shop button.</summary>
    public Button ShopButton => (Button)MemberAccess.GetValue(MemberAccess.GetValue(Teahouse, "Hud")!, "ShopButton")!;

    /// <summary>True while the red dot on the teahouse's shop button shows.</summary>
    public bool ShopDotShown
    {
        get
        {
            var dots = MemberAccess.GetValue(_game, "ShopDot")!;
            return (bool)dots.GetType().GetMethod("IsShown")!.Invoke(dots, ["shop"])!;
        }
    }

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

    /// <summary>The texts of every label under a part's root.</summary>
    public List<string> Texts(string part) => Root(part).GetComponentsInChildren<Label>().Select(l => l.Text).ToList();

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

    /// <summary>Steps <paramref name="world"/> until the meta layer is built (<paramref name="what"/> names the wait), then reads it.</summary>
    public static MetaLayer Built(DevelopmentWorld world, string what = "the meta layer is built")
    {
        world.RunUntil(IsBuilt, what);
        return new MetaLayer();
    }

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
