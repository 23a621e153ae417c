using Lantern;
using Lantern.UI;
using Varnock.Core;

namespace GamePlay.InitGameAndSDK;

/// <summary>
/// The start-up scene's login screen. When created it adds its <see cref="Init"/> to the start-up
/// screen's <c>onUpdateDone</c>, so the screen starts once the update flow is done; the player's
/// press of the enter-game button raises <see cref="loadGameScene"/>, on which the flow enters the game.
/// With the debug switch on (<see cref="GlobalSymbol.isDebug"/>) the enter-game button enters at once.
/// </summary>
public sealed class InitTapTapSDK : ScriptComponent
{
    /// <summary>The live component, or null when none exists.</summary>
    public static InitTapTapSDK? Instance;

    /// <summary>Raised when the player may enter the game.</summary>
    public event Action? loadGameScene;

    /// <summary>Shown while the play-time check runs.</summary>
    public SceneObject? slider;

    public Button? loginBtn;
    public Button? enterGameBtn;
    public Button? loginOutBtn;

    /// <summary>The agreement area (the toggle and its text).</summary>
    public SceneObject? licence;

    private void Awake()
    {
        Application.TargetFrameRate = 60;
        Instance = this;
        if (SceneObject.FindObjectOfType<UpdateScreen>(includeInactive: true) is { } screen)
            screen.onUpdateDone += Init;
        Hide();
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts the login screen (the update flow is done).</summary>
    public void Init()
    {
        Hide();
        enterGameBtn?.Clicked.RemoveListener(CheckAnti);
        enterGameBtn?.Clicked.AddListener(CheckAnti);
        if (GlobalSymbol.Instance is { isDebug: true })
        {
            Show(enterGameBtn);
            return;
        }
        Log.PrintError("This build has no TapTap login; set the debug switch (GlobalSymbol.isDebug) to enter the game directly.");
    }

    /// <summary>The enter-game button: with the debug switch on, raises <see cref="loadGameScene"/> at once.</summary>
    public void CheckAnti()
    {
        if (GlobalSymbol.Instance is { isDebug: true })
        {
            Show(enterGameBtn, false);
            loadGameScene?.Invoke();
        }
    }

    private void Hide()
    {
        Show(loginBtn, false);
        Show(enterGameBtn, false);
        Show(loginOutBtn, false);
        if (IsAlive(slider))
            slider!.SetActive(false);
        if (IsAlive(licence))
            licence!.SetActive(false);
    }

    private static void Show(Component? control, bool shown = true)
    {
        if (IsAlive(control))
            control!.SceneObject.SetActive(shown);
    }
}
