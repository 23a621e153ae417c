using HotUpdateScripts.Meta.Save;

namespace HotUpdateScripts.Meta;

/// <summary>
/// The player's profile for this run of the game: read from the save once, when the first scene with a
/// <see cref="MetaGame"/> opens, and kept across scene changes (the save is written after each change).
/// </summary>
public static class MetaSession
{
    private static SaveFile? _file;

    /// <summary>The profile, or null before the first <see cref="Open"/>.</summary>
    public static PlayerProfile? Profile { get; private set; }

    /// <summary>How the save was found at the start of the run.</summary>
    public static SaveLoad? StartLoad { get; private set; }

    /// <summary>True once the player was told about a damaged save found at the start.</summary>
    public static bool DamageReported { get; set; }

    /// <summary>A notice to show when the next scene's meta layer is built (the scene was reloaded to tell it), or null.</summary>
    public static string? PendingNotice { get; set; }

    /// <summary>Forgets the profile, so the next <see cref="Open"/> reads the save again (the player's data was deleted).</summary>
    public static void Forget()
    {
        Profile = null;
        _file = null;
        StartLoad = null;
        DamageReported = true;
    }

    /// <summary>The profile of the save in <paramref name="file"/>, read on the first call (or when another file is asked for).</summary>
    public static PlayerProfile Open(SaveFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (Profile is not null && _file?.SavePath == file.SavePath)
            return Profile;
        _file = file;
        StartLoad = file.Load();
        DamageReported = false;
        Profile = new PlayerProfile(StartLoad.Data);
        return Profile;
    }
}
