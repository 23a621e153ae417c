namespace Harbor;

/// <summary>A content update that a failure stopped; the message gives the reason (file, figures).</summary>
public sealed class BundleUpdateException : Exception
{
    public BundleUpdateException(string message, BundleUpdateFailure failure)
        : base(message) => Failure = failure;

    public BundleUpdateFailure Failure { get; }

    /// <summary>For <see cref="BundleUpdateFailure.DiskFull"/>: the bytes the update needs.</summary>
    public long NeededBytes { get; init; }

    /// <summary>For <see cref="BundleUpdateFailure.DiskFull"/>: the bytes free.</summary>
    public long FreeBytes { get; init; }
}
