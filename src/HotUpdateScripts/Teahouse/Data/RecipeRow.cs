namespace HotUpdateScripts.Teahouse.Data;

/// <summary>
/// One dish of the recipes table: what it is called, what it earns, how long it cooks, from which level it can be
/// had and what it costs in the shop (0: on the menu as soon as the level is reached).
/// </summary>
public sealed record RecipeRow(string Id, string NameKey, int Price, float CookSeconds, int UnlockLevel, int ShopPrice = 0)
{
    /// <summary>True when the dish is bought in the shop rather than put on the menu by its level.</summary>
    public bool IsSold => ShopPrice > 0;
}
