namespace Harbor;

/// <summary>
/// Package names and bundle file names come from settings, index files and version logs, that is
/// from outside. A name is accepted only when it stays inside its folder: not empty, not rooted, no
/// ".." segment, no drive or scheme (no ":"), no control characters.
/// </summary>
public static class PackagePathGuard
{
    /// <summary>True when the name, joined under a folder, cannot leave that folder.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains(':') || name[0] is '/' or '\\' || Path.IsPathRooted(name))
            return false;
        foreach (var c in name)
        {
            if (char.IsControl(c))
                return false;
        }
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
                return false;
        }
        return true;
    }
}
