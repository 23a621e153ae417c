using Lantern;

namespace EngineScene;

/// <summary>Marks a rectangle of map cells as covered by this scene object from the start.</summary>
public class Obstacle : ScriptComponent
{
    public Pathfinding.Obstacle obstacle = new();
}
