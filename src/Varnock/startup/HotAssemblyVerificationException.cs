namespace Varnock.Core;

/// <summary>The hot assembly could not be verified against the deployment's public key; it must not run.</summary>
public class HotAssemblyVerificationException : Exception
{
    public HotAssemblyVerificationException(string message) : base(message)
    {
    }

    public HotAssemblyVerificationException(string message, Exception inner) : base(message, inner)
    {
    }
}
