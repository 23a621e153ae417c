using Lantern;

namespace HotStart;

/// <summary>A hot component on a native base that no adaptor serves.</summary>
public class Bare : Behaviour
{
}
