using System.Numerics;
using System.Reflection;
using Lantern;

namespace Varnock.Core;

/// <summary>
/// Shared constants: where the hot assembly and its symbols sit in the project, the shared empty
/// arrays passed as "no arguments", and the type lists that classify a value's type.
/// </summary>
public static class ConstMgr
{
    public const string DLLSourceFolder = "Assets/HotUpdateResources/Dll/Hidden~/";
    public const string PdbSourceFolder = "Assets/HotUpdateResources/Dll/Hidden~/";
    public const string DLLBytesFolder = "Assets/HotUpdateResources/Dll/";
    public const string PdbBytesFolder = "Assets/HotUpdateResources/Dll/";
    public const string MainHotDLLName = "HotUpdateScripts";
    public const string DLLExtension = ".dll";
    public const string PdbExtension = ".pdb";
    public const string BytesExtension = ".bytes";
    public const float Bytes2Mb = 1f / 1048576;

    /// <summary>The engine's product name; engine types are those whose full name contains it.</summary>
    public const string EngineName = "Lantern";

    /// <summary>The one shared empty byte array.</summary>
    public static readonly byte[] NullBytes = [];

    /// <summary>The one shared empty argument list.</summary>
    public static readonly object[] NullObjects = [];

    /// <summary>The numeric types, smallest integers first, then float, decimal and double.</summary>
    public static readonly IReadOnlyList<Type> NumTypes =
    [
        typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(decimal), typeof(double),
    ];

    /// <summary><see cref="NumTypes"/> followed by bool and string.</summary>
    public static readonly IReadOnlyList<Type> SystemTypes = [.. NumTypes, typeof(bool), typeof(string)];

    /// <summary>The engine's value types that values are written in: vectors, quaternion, matrix, colour, rectangle, layer mask.</summary>
    public static readonly IReadOnlyList<Type> BuiltInTypes =
    [
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4),
        typeof(Color), typeof(Rect), typeof(LayerMask),
    ];

    /// <summary>
    /// Every type of the loaded assemblies whose full name contains <see cref="EngineName"/>, gathered
    /// once when the list is first read; hot assemblies are left out, as this list would keep them
    /// loaded forever.
    /// </summary>
    /// <remarks>
    /// Gathered on first read rather than with the other lists: the first scan of every loaded assembly
    /// takes a few hundred milliseconds, and the start-up touches this class for its empty arrays.
    /// </remarks>
    public static readonly IReadOnlyList<Type> EngineTypes = new LazyTypeList(() => GatherEngineTypes(AppDomain.CurrentDomain.GetAssemblies()));

    internal static Type[] GatherEngineTypes(IEnumerable<Assembly> assemblies)
    {
        var found = new List<Type>();
        foreach (var assembly in assemblies)
        {
            if (assembly.IsCollectible)
                continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.FullName?.Contains(EngineName, StringComparison.Ordinal) == true)
                    found.Add(type);
            }
        }
        return found.ToArray();
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
