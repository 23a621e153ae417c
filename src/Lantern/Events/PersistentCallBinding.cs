using System.Reflection;

namespace Lantern.Events;

/// <summary>A persistent call's method, resolved for one receiver type and argument type.</summary>
internal sealed record PersistentCallBinding(Type ReceiverType, Type? ArgumentType, MethodInfo Method);
