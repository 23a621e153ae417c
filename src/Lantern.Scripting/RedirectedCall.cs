using System.Reflection;

namespace Lantern.Scripting;

/// <summary>One call of a redirected native method, as handed to its <see cref="RedirectionHandler"/>.</summary>
/// <param name="Method">The native method that was called.</param>
/// <param name="Domain">The domain whose handler runs.</param>
/// <param name="Instance">The object the method was called on; null for a static method.</param>
/// <param name="TargetType">The hot type the call is about (a type argument, or the caller's type for logs).</param>
/// <param name="Arguments">The call's arguments, in order.</param>
public sealed record RedirectedCall(MethodBase Method, ScriptDomain Domain, object? Instance, Type? TargetType, object?[] Arguments);
