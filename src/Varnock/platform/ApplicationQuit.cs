using Lantern;

/// <summary>Tells interpreted code that the app is about to quit.</summary>
public sealed class ApplicationQuit : ScriptComponent
{
    public Action? onApplicationQuitEvents;

    private void OnApplicationQuit() => onApplicationQuitEvents?.Invoke();
}
