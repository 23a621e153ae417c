using Lantern;

/// <summary>Hands the app's focus changes to interpreted code: true when the focus is gained, false when it is lost.</summary>
public sealed class OnFocusPublisher : ScriptComponent
{
    public Action<bool>? onApplicationFocusEvents;

    private void OnApplicationFocus(bool focused) => onApplicationFocusEvents?.Invoke(focused);
}
