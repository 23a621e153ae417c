using System.Reflection;
using Lantern;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>
/// Registers the native operations that behave differently for hot code: adding, getting and finding
/// components of hot types; clones; messages; delayed calls; log lines. Without a registration (or for
/// native types) the engine runs them natively. protobuf-net and System.Text.Json read hot classes
/// natively, as they are runtime types, so their calls need no redirection.
/// </summary>
public sealed class RegisterCLRMethodRedirectionHelper : Singleton<RegisterCLRMethodRedirectionHelper>, IRegisterHelper
{
    /// <summary>Pending delayed calls by hot method: one entry per method, shared by all instances; a new schedule replaces the entry.</summary>
    internal static readonly Dictionary<MethodInfo, CancellationTokenSource> _invokeTokens = new();

    /// <summary>Pending repeating calls by hot method, kept like <see cref="_invokeTokens"/>.</summary>
    internal static readonly Dictionary<MethodInfo, CancellationTokenSource> _invokeRepeatingTokens = new();

    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    public void Register(ScriptDomain domain)
    {
        ComponentRedirections.Register(domain);
        CloneRedirection.Register(domain);
        MessageRedirections.Register(domain);
        InvokeRedirections.Register(domain);
        LogRedirections.Register(domain);
    }

    /// <inheritdoc cref="CloneRedirection.DoInstantiate"/>
    public static void DoInstantiate(SceneObject source, SceneObject copy) => CloneRedirection.DoInstantiate(source, copy);
}
