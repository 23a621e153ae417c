using Lantern;

/// <summary>Fixes the screen to portrait when created; the desktop window turns to follow.</summary>
public sealed class Feature : ScriptComponent
{
    private void Awake() => Application.Orientation = ScreenOrientation.Portrait;
}
