/*
 * Turns a scene-configured call into a reflection call each time its event is invoked. Invoke
 * checks the target, finds the receiver on it, picks the argument with its type, then looks up a
 * method that fits both. Each step needs the result of the one before, and a step that fails
 * reports an error and ends this call only. The method found is kept on the call itself, so the
 * class holds no state.
 */
using System.Reflection;

namespace Lantern.Events;

/// <summary>Finds and calls the receiver and method of a <see cref="PersistentCall"/>; failures are reported to the engine, never thrown.</summary>
internal static class PersistentCallInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    public static void Invoke(PersistentCall call, object? eventValue, Type? eventType)
    {
        // Covers null as well as destroyed, which is why the later steps may use Target without a
        // null check.
        if (!EngineObject.IsAlive(call.Target))
        {
            Engine.ReportError($"Persistent call {call} failed: its target object is missing or destroyed.", null);
            return;
        }
        var receiver = FindReceiver(call);
        if (receiver is null)
        {
            Engine.ReportError($"Persistent call {call} failed: '{call.Target!.Name}' has no component '{call.Component}'.", call.Target);
            return;
        }
        if (!TryArgument(call, eventValue, eventType, out var argument, out var argumentType))
        {
            Engine.ReportError($"Persistent call {call} failed: the event has no value to pass.", call.Target);
            return;
        }
        var method = Resolve(call, receiver.GetType(), argumentType);
        if (method is null)
        {
            var shape = argumentType is null ? "no parameter" : $"one parameter accepting {argumentType.Name}";
            Engine.ReportError($"Persistent call {call} failed: {receiver.GetType().Name} has no public method '{call.Method}' with {shape}.", call.Target);
            return;
        }
        try
        {
            method.Invoke(receiver, argumentType is null ? null : [argument]);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps whatever the method threw; unwrapping it reports the method's own
            // exception.
            Engine.ReportException(e.InnerException ?? e, call.Target);
        }
    }

    private static object? FindReceiver(PersistentCall call)
    {
        var target = call.Target!;
        if (call.Component.Length == 0)
            return target;
        foreach (var c in target.Components)
        {
            var type = c.GetType();
            // Compares the exact runtime type, so a base class name finds nothing. With several
            // matches, the first live one in component order wins.
            if (!c.IsDestroyed && (type.FullName == call.Component || type.Name == call.Component))
                return c;
        }
        return null;
    }

    private static bool TryArgument(PersistentCall call, object? eventValue, Type? eventType, out object? value, out Type? type)
    {
        (value, type) = call.Argument switch
        {
            PersistentArgumentKind.Bool => (call.BoolValue, typeof(bool)),
            PersistentArgumentKind.Int => (call.IntValue, typeof(int)),
            PersistentArgumentKind.Float => (call.FloatValue, typeof(float)),
            PersistentArgumentKind.String => (call.StringValue, typeof(string)),
            PersistentArgumentKind.Object => ((object?)call.ObjectValue, call.ObjectValue?.GetType() ?? typeof(EngineObject)),
            PersistentArgumentKind.EventValue => (eventValue, eventType),
            _ => ((object?)null, (Type?)null),
        };
        // Only a missing type means the event has no argument; a null value that comes with a type
        // is still passed.
        return call.Argument != PersistentArgumentKind.EventValue || eventType is not null;
    }

    private static MethodInfo? Resolve(PersistentCall call, Type receiverType, Type? argumentType)
    {
        if (call.Binding is { } b && b.ReceiverType == receiverType && b.ArgumentType == argumentType)
            return b.Method;
        MethodInfo? found = null;
        foreach (var m in receiverType.GetMethods(Flags))
        {
            if (m.Name != call.Method || m.IsGenericMethodDefinition)
                continue;
            var ps = m.GetParameters();
            // An int argument fits a parameter of type int or object but not float, since
            // IsAssignableFrom does no numeric widening. The first fit ends the search, even if a
            // later overload is closer.
            if (argumentType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
            {
                found = m;
                break;
            }
        }
        // A miss stores null, so the next invoke searches again.
        call.Binding = found is null ? null : new PersistentCallBinding(receiverType, argumentType, found);
        return found;
    }
}
