/*
 * Registers void delegate signatures on the given domain's Delegates, one generic call per
 * parameter list, and keeps no state of its own.
 */
using System.Numerics;
using Lantern;
using Lantern.Physics2D;
using Lantern.Scripting;
using Lantern.UI.EventSystems;

namespace MyGame.Helper;

/// <summary>The game's own delegate signatures without result, registered after the framework's.</summary>
public static class RegisterMethodDelegateHelper
{
    public static void Register(ScriptDomain domain)
    {
        var d = domain.Delegates;
        d.RegisterMethodDelegate<PointerEventData, SceneObject>();
        d.RegisterMethodDelegate<Collider2D>();
        d.RegisterMethodDelegate<Vector2>();
        d.RegisterMethodDelegate<Color>();
        // RegisterFunctionDelegateHelper.Regiter registers this same signature, so a domain passed
        // to both helpers receives it twice.
        d.RegisterMethodDelegate<List<object>>();
        d.RegisterMethodDelegate<string, byte[]>();
    }
}
