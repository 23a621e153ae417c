using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lantern.Desktop.Input;

/// <summary>
/// Mouse button presses and releases in the order the window system delivered them, read with an
/// event watch on the SDL library the window runs on. The button state MonoGame offers is read once a
/// tick, so a click that begins and ends within one tick would be lost; the queued events keep it.
/// Without the library (another platform) <see cref="IsAvailable"/> is false and nothing is queued.
/// </summary>
internal sealed unsafe partial class SdlButtonEvents : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    private readonly ConcurrentQueue<ButtonEvent> _events = new();
    private GCHandle _self;

    public SdlButtonEvents()
    {
        if (!SdlLibrary.TryLoad())
            return;
        _self = GCHandle.Alloc(this);
        SdlLibrary.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        IsAvailable = true;
    }

    /// <summary>True when the watch is installed.</summary>
    public bool IsAvailable { get; }

    /// <summary>Takes the next queued button event.</summary>
    public bool TryTake(out ButtonEvent e) => _events.TryDequeue(out e);

    public void Dispose()
    {
        if (!_self.IsAllocated)
            return;
        SdlLibrary.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userData, nint sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks,
        // padding (1 byte each), then x and y (4 bytes each).
        var type = *(uint*)sdlEvent;
        if (type is MouseButtonDown or MouseButtonUp && GCHandle.FromIntPtr(userData).Target is SdlButtonEvents self)
        {
            var p = (byte*)sdlEvent;
            var button = p[16] switch { 1 => PointerButton.Left, 2 => PointerButton.Middle, 3 => PointerButton.Right, _ => (PointerButton?)null };
            if (button is { } b)
                self._events.Enqueue(new ButtonEvent(b, type == MouseButtonDown, *(int*)(p + 20), *(int*)(p + 24)));
        }
        return 1;
    }

    /// <summary>Queues a button event in the window system as if the mouse had sent it (tests).</summary>
    internal static bool Push(PointerButton button, bool down, int x, int y)
    {
        if (!SdlLibrary.TryLoad())
            return false;
        var e = stackalloc byte[64];
        new Span<byte>(e, 64).Clear();
        *(uint*)e = down ? MouseButtonDown : MouseButtonUp;
        e[16] = button switch { PointerButton.Left => 1, PointerButton.Middle => 2, _ => 3 };
        e[17] = (byte)(down ? 1 : 0);
        e[18] = 1;
        *(int*)(e + 20) = x;
        *(int*)(e + 24) = y;
        return SdlLibrary.PushEvent((nint)e) >= 0;
    }

    /// <summary>One press or release at a window position (pixels, top-left origin).</summary>
    internal readonly record struct ButtonEvent(PointerButton Button, bool Down, int X, int Y);

    /// <summary>The event calls of the SDL library the window runs on, bound once per process.</summary>
    private static class SdlLibrary
    {
        private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void> _add;
        private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void> _del;
        private static delegate* unmanaged[Cdecl]<nint, int> _push;

        public static bool TryLoad()
        {
            if (_push != null)
                return true;
            if (!SdlNative.TryGetExport("SDL_AddEventWatch", out var add) || !SdlNative.TryGetExport("SDL_DelEventWatch", out var del)
                || !SdlNative.TryGetExport("SDL_PushEvent", out var push))
                return false;
            _add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)add;
            _del = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)del;
            _push = (delegate* unmanaged[Cdecl]<nint, int>)push;
            return true;
        }

        public static void AddEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userData) => _add(filter, userData);

        public static int PushEvent(nint sdlEvent) => _push(sdlEvent);

        public static void DelEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userData) => _del(filter, userData);
    }
}
