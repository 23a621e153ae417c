using System.Runtime.InteropServices;

namespace Store;

/// <summary>
/// How many connections the process's descriptor limit leaves room for. Each served connection may
/// hold two descriptors (its socket and the file it sends), and the process needs some of its own; a
/// store that took them all would fail more than its own accepts (the runtime itself aborts).
/// </summary>
internal static class DescriptorLimit
{
    private const int Reserved = 64;
    private const int PerConnection = 2;
    private const int ResourceOpenFiles = 7;

    /// <summary>The connections the soft descriptor limit allows, at least one; <see cref="int.MaxValue"/> where none is known.</summary>
    public static int Connections()
    {
        if (!OperatingSystem.IsLinux())
            return int.MaxValue;
        try
        {
            if (GetResourceLimit(ResourceOpenFiles, out var limit) != 0 || limit.Soft > int.MaxValue)
                return int.MaxValue;
            return Math.Max(1, ((int)limit.Soft - Reserved) / PerConnection);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return int.MaxValue;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetResourceLimit(int resource, out ResourceLimit limit);
}
