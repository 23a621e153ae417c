using Lantern.IO;
using Lantern.Platform;

namespace Lantern;

/// <summary>
/// The app's permissions, asked of <see cref="Service"/>. On the desktop that is a file of granted
/// names in the persistent folder, and a request shows an in-window dialog the player answers.
/// </summary>
public static class Permissions
{
    /// <summary>The file of granted permission names, in the persistent data folder.</summary>
    public const string FileName = "permissions.txt";

    private static IPermissionService? _service;

    /// <summary>The service asked; replaceable (tests, another platform).</summary>
    public static IPermissionService Service
    {
        get => _service ??= new DialogPermissionService(new GrantedPermissionsFile(Path.Combine(DataFolders.PersistentPath, FileName)));
        set => _service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="IPermissionService.IsGranted"/>
    public static bool IsGranted(string name) => Service.IsGranted(name);

    /// <inheritdoc cref="IPermissionService.Request"/>
    public static Task<bool> Request(string name) => Service.Request(name);

    /// <summary>Drops the service, so the next use opens the default one again (tests, a changed persistent folder).</summary>
    public static void Reset() => _service = null;
}
