namespace Lantern;

/// <summary>What the platform answers about its permissions: which are granted, and asking the player for one.</summary>
public interface IPermissionService
{
    /// <summary>True when the player has granted the permission <paramref name="name"/>.</summary>
    bool IsGranted(string name);

    /// <summary>
    /// Asks the player for <paramref name="name"/> and returns at once; the task completes with the
    /// answer (true: granted). Asking for a granted permission completes with true without asking.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty or white space.</exception>
    Task<bool> Request(string name);
}
