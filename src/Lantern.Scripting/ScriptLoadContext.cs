using System.Reflection;
using System.Runtime.Loader;

namespace Lantern.Scripting;

/// <summary>
/// The collectible load context of one domain. It resolves only the assemblies loaded into it by
/// name; everything else (framework, engine, system) falls through to the default context, so
/// hot code shares one identity of every native type with the program.
/// The context holds no reference of its own to its assemblies: one would keep it from ever being
/// collected.
/// </summary>
internal sealed class ScriptLoadContext(string name) : AssemblyLoadContext(name, isCollectible: true)
{
    public Assembly Add(Stream assembly, Stream? symbols) => LoadFromStream(assembly, symbols);

    protected override Assembly? Load(AssemblyName assemblyName) =>
        Assemblies.FirstOrDefault(a => AssemblyName.ReferenceMatchesDefinition(assemblyName, a.GetName()));
}
