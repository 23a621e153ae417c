using Lantern;

namespace HotFixture;

/// <summary>A hot class on a native base: its base must be the program's own type, not a copy.</summary>
public class HotEngineObject : EngineObject
{
    public HotEngineObject() : base("hot")
    {
    }
}
