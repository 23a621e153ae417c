using System.Reflection;

namespace Lantern.Scripting;

/// <summary>
/// Reflection calls into hot code, inside <see cref="ScriptHooks.EnterHotCode"/> and its exit, so that
/// what the hot code logs can be told apart from native lines without walking the stack.
/// </summary>
internal static class HotCall
{
    /// <summary>Invokes <paramref name="method"/> on <paramref name="target"/>; exceptions reach the caller unwrapped.</summary>
    public static object? Invoke(MethodBase method, object? target, object?[]? args)
    {
        ScriptHooks.EnterHotCode();
        try
        {
            return method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Runs <paramref name="constructor"/> for a new object; exceptions reach the caller unwrapped.</summary>
    public static object Construct(ConstructorInfo constructor)
    {
        ScriptHooks.EnterHotCode();
        try
        {
            return constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }
}
