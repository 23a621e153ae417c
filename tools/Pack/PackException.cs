namespace Pack;

/// <summary>A build that cannot go on: bad configuration, missing file, bad key, name or dependency cycle.</summary>
public sealed class PackException : Exception
{
    public PackException(string message)
        : base(message)
    {
    }

    public PackException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
