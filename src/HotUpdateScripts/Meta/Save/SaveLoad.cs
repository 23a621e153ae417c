namespace HotUpdateScripts.Meta.Save;

/// <summary>What <see cref="SaveFile.Load"/> found: the save to play, how it was found, and the damaged file kept aside (when there was one) with the reason.</summary>
public sealed record SaveLoad(SaveData Data, SaveLoadOutcome Outcome, string? DamagedCopy = null, string? Damage = null)
{
    /// <summary>True when the player must be told that their save was damaged.</summary>
    public bool WasDamaged => Outcome is SaveLoadOutcome.RestoredFromBackup or SaveLoadOutcome.DamagedWithoutBackup;
}
