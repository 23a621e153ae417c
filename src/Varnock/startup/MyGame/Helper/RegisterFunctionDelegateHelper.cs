using System.Numerics;
using Lantern;
using Lantern.Scripting;

namespace MyGame.Helper;

/// <summary>The game's own delegate signatures with a result (and two without), registered after the framework's.</summary>
public static class RegisterFunctionDelegateHelper
{
    public static void Regiter(ScriptDomain domain)
    {
        var d = domain.Delegates;
        d.RegisterFunctionDelegate<int, int, int>();
        d.RegisterFunctionDelegate<object, object, int>();
        d.RegisterFunctionDelegate<Vector2>();
        d.RegisterFunctionDelegate<Color>();
        d.RegisterMethodDelegate<int, string>();
        d.RegisterMethodDelegate<List<object>>();
    }
}
