using HotUpdateScripts.Teahouse.Data;

namespace HotUpdateScripts.Teahouse.State;

/// <summary>
/// What the player owns and has earned: coins, fame, level, the dishes on the menu and the furniture in the
/// house. Everything a save needs is a public property, so it can be written and read as JSON; the game
/// reads it live, and raises <see cref="Changed"/> after each change made through its methods.
/// </summary>
public sealed class TeahouseState
{
    public int Coins { get; set; }
    public int Fame { get; set; }
    public int Level { get; set; } = 1;

    /// <summary>Ids of the recipes on the menu.</summary>
    public List<string> UnlockedRecipes { get; set; } = [];

    public List<PlacedFurniture> Furniture { get; set; } = [];

    /// <summary>Raised after coins, fame, level, the menu or the furniture changed through this class.</summary>
    public event Action? Changed;

    /// <summary>A new teahouse: the starting coins and layout of the house table, level 1 and its menu.</summary>
    public static TeahouseState New(TeahouseTables tables)
    {
        var state = new TeahouseState
        {
            Coins = tables.House.StartCoins,
            Furniture = tables.House.StartFurniture.Select(f => new PlacedFurniture { Furniture = f.Furniture, Col = f.Col, Row = f.Row }).ToList(),
        };
        state.UpdateLevel(tables);
        return state;
    }

    public void AddCoins(int coins)
    {
        Coins += coins;
        Changed?.Invoke();
    }

    /// <summary>Takes <paramref name="coins"/> if the player has them; false (and nothing taken) otherwise.</summary>
    public bool Spend(int coins)
    {
        if (coins > Coins)
            return false;
        Coins -= coins;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Adds (or with a negative value takes) fame, never below 0; true when that raised the level.</summary>
    public bool AddFame(int fame, TeahouseTables tables)
    {
        Fame = Math.Max(0, Fame + fame);
        var rose = UpdateLevel(tables);
        Changed?.Invoke();
        return rose;
    }

    /// <summary>Puts a dish bought in the shop on the menu; false when it was already on it.</summary>
    public bool UnlockRecipe(string id)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        if (UnlockedRecipes.Contains(id))
            return false;
        UnlockedRecipes.Add(id);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Records a piece of furniture newly standing in the house.</summary>
    public void AddFurniture(PlacedFurniture placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        Furniture.Add(placed);
        Changed?.Invoke();
    }

    /// <summary>
    /// Brings the level up to the fame and puts every recipe of that level or below that the shop does not sell on
    /// the menu (those it sells wait to be bought); true when the level rose.
    /// </summary>
    public bool UpdateLevel(TeahouseTables tables)
    {
        var level = Math.Max(Level, tables.LevelFor(Fame).Level);
        var rose = level > Level;
        Level = level;
        foreach (var recipe in tables.Recipes)
        {
            if (!recipe.IsSold && recipe.UnlockLevel <= Level && !UnlockedRecipes.Contains(recipe.Id))
                UnlockedRecipes.Add(recipe.Id);
        }
        return rose;
    }
}
