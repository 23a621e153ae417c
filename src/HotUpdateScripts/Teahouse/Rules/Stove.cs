using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>
/// A stove, with one cooking slot: idle, then cooking one guest's order (its progress follows the recipe curve
/// from 0 to 1), then holding the ready dish until it is carried out.
/// </summary>
public sealed class Stove(int id, PlacedFurniture placed)
{
    /// <summary>The stove's number: its slot in the routine helper.</summary>
    public int Id { get; } = id;

    public PlacedFurniture Placed { get; } = placed;

    /// <summary>The dish on the fire or ready; null while idle.</summary>
    public RecipeRow? Recipe { get; internal set; }

    /// <summary>The guest the dish is for.</summary>
    public Customer? For { get; internal set; }

    /// <summary>0 to 1 while cooking, as the recipe curve gives it; 1 once ready.</summary>
    public float Progress { get; internal set; }

    /// <summary>Seconds cooked so far.</summary>
    public float Cooked { get; internal set; }

    public bool IsReady { get; internal set; }

    public bool IsCooking => Recipe is not null && !IsReady;

    public bool IsIdle => Recipe is null;

    internal void Clear()
    {
        Recipe = null;
        For = null;
        Progress = 0;
        Cooked = 0;
        IsReady = false;
    }
}
