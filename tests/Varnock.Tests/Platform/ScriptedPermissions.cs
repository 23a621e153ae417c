using Lantern;

namespace Varnock.Tests.Platform;

/// <summary>
/// The permission service of the headless tests: it grants what it was given, answers every request
/// with the player's answer set here, records the requests in order, and throws for one name when told to.
/// </summary>
internal sealed class ScriptedPermissions(params string[] granted) : IPermissionService
{
    private readonly HashSet<string> _granted = new(granted);

    public List<string> Requests { get; } = new();

    /// <summary>What the player answers.</summary>
    public bool Allows { get; init; } = true;

    /// <summary>Asking for this name fails the way a broken platform call would.</summary>
    public string? Failing { get; init; }

    public bool IsGranted(string name) => _granted.Contains(name);

    public Task<bool> Request(string name)
    {
        if (name == Failing)
            throw new InvalidOperationException($"The platform refused to ask for {name}.");
        Requests.Add(name);
        if (Allows)
            _granted.Add(name);
        return Task.FromResult(Allows);
    }
}
