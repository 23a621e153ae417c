using Lantern;

/// <summary>
/// The scene's global flags: <see cref="isDebug"/> (debug address of the start-up, direct entry of the
/// login screen), <see cref="isEditorMode"/> and <see cref="currentPlatform"/>. When created it publishes
/// itself as <see cref="Instance"/> and takes the platform to be Android, whatever the scene stored.
/// </summary>
public sealed class GlobalSymbol : ScriptComponent
{
    /// <summary>The live component, or null when none exists (it is cleared when the component goes).</summary>
    public static GlobalSymbol? Instance;

    public bool isEditorMode;

    public CurrentPlatform currentPlatform;

    public bool isDebug;

    private void Awake()
    {
        Instance = this;
        currentPlatform = CurrentPlatform.Android;
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
