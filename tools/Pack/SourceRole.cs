namespace Pack;

/// <summary>How the assets of a source enter their package.</summary>
public enum SourceRole
{
    /// <summary>Loadable by asset path: one bundle each, listed in "FileLogs.txt".</summary>
    Asset,

    /// <summary>Only loaded as a dependency of other assets: one bundle each, listed in "DependLogs.txt".</summary>
    Dependency,

    /// <summary>A shader: packed into the package's shader bundle, loaded when the package starts.</summary>
    Shader,
}
