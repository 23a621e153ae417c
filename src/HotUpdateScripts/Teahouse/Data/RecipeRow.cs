namespace HotUpdateScripts.Teahouse.Data;

/// <summary>One dish of the recipes table: what it is called, what it earns, how long it cooks and from which level it is on the menu.</summary>
public sealed record RecipeRow(string Id, string NameKey, int Price, float CookSeconds, int UnlockLevel);
