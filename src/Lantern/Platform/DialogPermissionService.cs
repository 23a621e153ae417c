namespace Lantern.Platform;

/// <summary>
/// The desktop's permissions: granted names are kept in a <see cref="GrantedPermissionsFile"/>, and a
/// request the file does not grant shows a <see cref="PermissionDialog"/>. Requests made while a dialog
/// is open wait their turn, so the player answers them one after another in the order asked; asking
/// again for a permission that is waiting shares its answer.
/// </summary>
public sealed class DialogPermissionService : IPermissionService
{
    private readonly GrantedPermissionsFile _file;
    // Granted this run but not saved (the file could not be written): still granted until the app quits.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly Queue<string> _waiting = new();
    private readonly Dictionary<string, TaskCompletionSource<bool>> _pending = new(StringComparer.Ordinal);
    private PermissionDialog? _dialog;
    private string? _asking;

    public DialogPermissionService(GrantedPermissionsFile file) => _file = file ?? throw new ArgumentNullException(nameof(file));

    /// <summary>The dialog on screen, or null while none is asked.</summary>
    public PermissionDialog? OpenDialog => _dialog is { IsOpen: true } ? _dialog : null;

    public bool IsGranted(string name) => _unsaved.Contains(name) || _file.Read().Contains(name);

    public Task<bool> Request(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException($"A permission request needs a permission name, got '{name}'.", nameof(name));
        if (IsGranted(name))
            return Task.FromResult(true);
        if (_pending.TryGetValue(name, out var waiting))
            return waiting.Task;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending[name] = answer;
        _waiting.Enqueue(name);
        DropLostDialog();
        ShowNext();
        return answer.Task;
    }

    // A dialog destroyed without an answer (the engine was reset) counts as a refusal.
    private void DropLostDialog()
    {
        if (_asking is null || _dialog is { IsOpen: true })
            return;
        var lost = _asking;
        _asking = null;
        _dialog = null;
        Complete(lost, false);
    }

    private void ShowNext()
    {
        if (_asking is not null || !_waiting.TryDequeue(out var name))
            return;
        _asking = name;
        _dialog = PermissionDialog.Show(name, granted => Answered(name, granted));
    }

    private void Answered(string name, bool granted)
    {
        if (granted && !_file.Add(name))
            _unsaved.Add(name);
        _asking = null;
        _dialog = null;
        Complete(name, granted);
        ShowNext();
    }

    private void Complete(string name, bool granted)
    {
        if (_pending.Remove(name, out var answer))
            answer.TrySetResult(granted);
    }
}
