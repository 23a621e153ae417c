using Lantern;

namespace HotBinding.Native;

/// <summary>A plain native component that hot fields refer to.</summary>
public class NativeMarker : ScriptComponent
{
}
