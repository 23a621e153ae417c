using Lantern;

namespace HotFixture;

/// <summary>A hot script component.</summary>
public class HotBehaviour : ScriptComponent
{
    public int Awakened;

    private void Awake() => Awakened++;
}
