using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>A chair beside a table: its cell, the table it belongs to and the guest who has taken it (from arrival until they stand up).</summary>
public sealed class Seat(GridPoint cell, PlacedFurniture table)
{
    public GridPoint Cell { get; } = cell;

    public PlacedFurniture Table { get; } = table;

    public Customer? Occupant { get; internal set; }

    /// <summary>Which way a guest sitting here faces: towards their table.</summary>
    public Facing FacingTable => Cell.Col < Table.Col ? Facing.Right : Cell.Col > Table.Col ? Facing.Left : Cell.Row < Table.Row ? Facing.Down : Facing.Up;
}
