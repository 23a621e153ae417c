using Lantern.Scripting;
using Varnock.Helper;

namespace Varnock.Core;

/// <summary>
/// Where the framework finds hot code. The start-up publishes the running domain here once the hot
/// assembly is loaded, and supplies the development-copy reader and the interpreter registrations
/// used when <see cref="Tools.Domain"/> has to build a private domain.
/// </summary>
internal static class HotDomainSource
{
    /// <summary>The running domain, or null before the hot assembly is loaded.</summary>
    public static ScriptDomain? Running { get; set; }

    /// <summary>Reads the development copy of the hot assembly "HotUpdateScripts".</summary>
    public static Func<byte[]> ReadDevelopmentAssembly { get; set; } = ReadDevelopmentFile;

    /// <summary>Makes the start-up registrations on a freshly loaded domain.</summary>
    public static Action<ScriptDomain> InitializeInterpreter { get; set; } = LoadInterpreter.InitializeInterpreter;

    private static byte[] ReadDevelopmentFile()
    {
        var path = DllMgr.GetDllInEditorPath(InitVarnock.DllName);
        if (!File.Exists(path))
            throw new FileNotFoundException("DLL not found in: " + path, path);
        return File.ReadAllBytes(path);
    }
}
