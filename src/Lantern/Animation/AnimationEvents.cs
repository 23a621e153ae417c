using Lantern.Assets;

namespace Lantern.Animation;

/// <summary>
/// Calls an animation event's method on the active script components of an object. The method may
/// take the event itself, its text, float or integer value, or nothing; the first of these it declares is called.
/// </summary>
internal static class AnimationEvents
{
    /// <summary>Calls the event on every script that declares it; false when none does.</summary>
    public static bool Send(SceneObject target, AnimationEvent e)
    {
        var received = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is ScriptComponent { IsActiveAndEnabled: true } script && Call(script, e))
                received = true;
        }
        return received;
    }

    private static bool Call(ScriptComponent script, AnimationEvent e)
    {
        var name = e.Function;
        if (TakesOne(script, name, typeof(AnimationEvent)))
            return script.Notify(name, e);
        if (TakesOne(script, name, typeof(string)))
            return script.Notify(name, e.StringParameter ?? string.Empty);
        if (TakesOne(script, name, typeof(float)))
            return script.Notify(name, e.FloatParameter);
        if (TakesOne(script, name, typeof(int)))
            return script.Notify(name, e.IntParameter);
        return script.Notify(name);
    }

    private static bool TakesOne(ScriptComponent script, string name, Type argType) =>
        script.Methods.Find(name, argType)?.GetParameters().Length == 1;
}
