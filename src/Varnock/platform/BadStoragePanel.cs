using Lantern;
using Lantern.UI;

/// <summary>
/// The blocking panel shown when the storage cannot be used: its only way out is the exit button,
/// which quits the app. It hides itself when created; interpreted code calls <see cref="Show"/>.
/// </summary>
public sealed class BadStoragePanel : ScriptComponent
{
    /// <summary>The live panel, or null when none exists (it is cleared when the panel goes).</summary>
    public static BadStoragePanel? Instance;

    public Button? exitButton;

    /// <summary>Shows the panel and its exit button.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        if (IsAlive(exitButton))
            exitButton!.SceneObject.SetActive(true);
    }

    private void Awake()
    {
        Instance = this;
        if (IsAlive(exitButton))
            exitButton!.Clicked.AddListener(Application.Quit);
        SceneObject.SetActive(false);
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
