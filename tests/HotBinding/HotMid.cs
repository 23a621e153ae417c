using HotBinding.Native;

namespace HotUpdateScripts;

/// <summary>A hot class on a custom adaptor that other hot classes derive from.</summary>
public class HotMid : CustomCarrier
{
}
