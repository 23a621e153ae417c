namespace Varnock.Core;

/// <summary>
/// Mode flags given to the hot-code domain on creation, passed on unchanged. Hot code runs on the
/// runtime itself and is compiled when first called, so the flags select nothing further today.
/// </summary>
[Flags]
public enum InterpreterJITFlag
{
    None = 0,
    JITOnDemand = 1,
    JITImmediately = 2,
    NoJIT = 4,
    ForceInline = 8,
}
