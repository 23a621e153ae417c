namespace HotUpdateScripts.Meta.Save;

/// <summary>How a save was found when the game started.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No save and no backup: a new player.</summary>
    New,

    /// <summary>The save was whole and was read.</summary>
    Loaded,

    /// <summary>The save was missing (a write stopped between its two renames) and the backup was read.</summary>
    Recovered,

    /// <summary>The save was damaged: it was kept aside and the backup was read.</summary>
    RestoredFromBackup,

    /// <summary>The save was damaged and no whole backup exists: it was kept aside and a new game starts.</summary>
    DamagedWithoutBackup,
}
