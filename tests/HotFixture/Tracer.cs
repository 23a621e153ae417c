using System.Runtime.CompilerServices;

namespace HotFixture;

public static class Tracer
{
    // Not inlined, so the frames stay on the stack the tests read.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static object? Capture(Func<object?> read) => read();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static object? Nested(Func<object?> read) => Capture(read);
}
