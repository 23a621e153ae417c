using Lantern;
using EngineLog = Lantern.Logging.Log;

/// <summary>
/// Asks for the permissions the game needs when created: in list order, each one not granted yet is
/// requested at once, without waiting for the player's answers. An error while asking is logged and
/// the permissions after it are not asked.
/// </summary>
public sealed class PermissionRequest : ScriptComponent
{
    public const string ReadPhoneState = "android.permission.READ_PHONE_STATE";
    public const string ReadExternalStorage = "android.permission.READ_EXTERNAL_STORAGE";
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>The permissions asked, filled when the component is created.</summary>
    public List<string> permissions = new();

    private void Awake()
    {
        permissions = [ReadPhoneState, ReadExternalStorage, WriteExternalStorage];
        foreach (var permission in permissions)
        {
            try
            {
                if (!Permissions.IsGranted(permission))
                    _ = Permissions.Request(permission);
            }
            catch (Exception e)
            {
                EngineLog.Error(e.Message);
                return;
            }
        }
    }
}
