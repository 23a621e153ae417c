namespace TapSdk;

/// <summary>A failure of an SDK operation, with a numeric <see cref="code"/> and a reason for the player.</summary>
public sealed class TapException : Exception
{
    /// <summary>The player closed the login window.</summary>
    public const int LoginCancelled = 80002;

    /// <summary>The login service could not be reached.</summary>
    public const int Unreachable = 80020;

    /// <summary>The login service refused the request for another reason.</summary>
    public const int Refused = 80030;

    /// <summary>The SDK was used before <see cref="TapBootstrap.Init"/>.</summary>
    public const int NotStarted = 80040;

    /// <summary>The failure's code (the vendor's field name).</summary>
    public readonly int code;

    public TapException(int code, string message) : base(message) => this.code = code;
}
