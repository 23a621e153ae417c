using System.Numerics;
using Lantern;
using Lantern.Scripting;
using Convertors = Varnock.Helper.RegisterDelegateConvertorHelper;

namespace MyGame.Helper;

/// <summary>The game's own delegate convertors (comparisons, tween and UI callbacks), registered after the framework's.</summary>
public static class RegisterDelegateConvertorHelper
{
    public static void Register(ScriptDomain domain)
    {
        var d = domain.Delegates;
        Convertors.Add<Comparison<int>, Func<int, int, int>>(d, f => new(f));
        Convertors.Add<Comparison<object>, Func<object, object, int>>(d, f => new(f));
        // The tween library and the UI events take plain actions and functions: their callbacks need no
        // wrapping (the vector setter also serves the UI event with a 2D vector).
        Convertors.Add<Action, Action>(d, f => f);
        Convertors.Add<Func<Vector2>, Func<Vector2>>(d, f => f);
        Convertors.Add<Action<Vector2>, Action<Vector2>>(d, f => f);
        Convertors.Add<Action<int>, Action<int>>(d, f => f);
        Convertors.Add<Func<Color>, Func<Color>>(d, f => f);
        Convertors.Add<Action<Color>, Action<Color>>(d, f => f);
    }
}
