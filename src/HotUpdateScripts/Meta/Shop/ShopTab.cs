namespace HotUpdateScripts.Meta.Shop;

/// <summary>The shop's shelves, in the order of its tabs.</summary>
public enum ShopTab
{
    Recipes,
    Furniture,
    Decorations,
}
