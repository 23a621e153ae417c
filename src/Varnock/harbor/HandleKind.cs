namespace Harbor;

/// <summary>Which handles a bulk unload takes.</summary>
internal enum HandleKind
{
    /// <summary>Every handle of the package: asset (both kinds) and scene.</summary>
    All,

    /// <summary>The manager's own handles, kept by asset path.</summary>
    Manager,

    /// <summary>Handles given to callers.</summary>
    Caller,
}
