namespace Varnock.Core;

/// <summary>A validly signed hot assembly is older than the one this device ran last; it must not run.</summary>
public sealed class HotAssemblyDowngradeException : HotAssemblyVerificationException
{
    public HotAssemblyDowngradeException(string message, int version, int lastRunVersion) : base(message)
    {
        Version = version;
        LastRunVersion = lastRunVersion;
    }

    /// <summary>The resource version the refused assembly is signed for.</summary>
    public int Version { get; }

    /// <summary>The resource version of the assembly this device ran last.</summary>
    public int LastRunVersion { get; }
}
