using HotUpdateScripts.Meta.Ui;
using HotUpdateScripts.Teahouse.State;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Shop;

/// <summary>
/// Buying in the teahouse's shop: an item that can be bought is asked for with its price (<see cref="Confirmations.Buy"/>),
/// and once paid a dish goes on the menu and a piece of furniture is placed on a free spot of the house (its seats,
/// its fame). Also the red dots' rules: the shop's and each tab's dot show while one of their items has something unseen.
/// </summary>
public sealed class TeahouseShop
{
    /// <summary>The red dot of the shop's button.</summary>
    public const string DotKey = "shop";

    private readonly Teahouse.Rules.Teahouse _house;
    private readonly PlayerProfile _profile;

    /// <param name="house">The teahouse's rules, whose state the profile saves.</param>
    /// <param name="profile">The player's profile: its coins pay, its seen keys keep dots off.</param>
    public TeahouseShop(Teahouse.Rules.Teahouse house, PlayerProfile profile)
    {
        _house = house ?? throw new ArgumentNullException(nameof(house));
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        Catalog = new ShopCatalog(house.Tables);
    }

    public ShopCatalog Catalog { get; }

    public TeahouseState House => _house.State;

    /// <summary>Raised after an item was paid for and delivered.</summary>
    public event Action<ShopItem>? Bought;

    /// <summary>The red dot of a tab.</summary>
    public static string TabDotKey(ShopTab tab) => DotKey + "." + tab.ToString().ToLowerInvariant();

    public ShopItemState StateOf(ShopItem item) => ShopCatalog.StateOf(item, House, _house.HasRoomFor);

    public bool IsLit(ShopItem item) => ShopCatalog.IsLit(item, House, _profile.HasSeen, _house.HasRoomFor);

    /// <summary>Whether the dot of <paramref name="key"/> (the shop's or a tab's) shows; false for other keys.</summary>
    public bool IsDotLit(string key)
    {
        if (key == DotKey)
            return Catalog.IsAnyLit(House, _profile.HasSeen, _house.HasRoomFor);
        foreach (var tab in Enum.GetValues<ShopTab>())
        {
            if (key == TabDotKey(tab))
                return Catalog.IsLit(tab, House, _profile.HasSeen, _house.HasRoomFor);
        }
        return false;
    }

    /// <summary>The player looks at <paramref name="tab"/>: what lit its dot counts as seen (and stays so in the save).</summary>
    public void See(ShopTab tab)
    {
        var keys = Catalog.On(tab).SelectMany(i => ShopCatalog.Unseen(i, House, _profile.HasSeen, _house.HasRoomFor)).ToList();
        foreach (var key in keys)
            _profile.MarkSeen(key);
    }

    /// <summary>
    /// The player pressed an item's button: one that can be bought is asked for; a locked one, one owned, or furniture
    /// at its limit or that the house has no room for is told so instead (also when guests stand on the last spot).
    /// </summary>
    public void Buy(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (StateOf(item))
        {
            case ShopItemState.Locked:
                Confirmations.Tell(UiKit.Format("meta.shop.locked", item.UnlockLevel));
                return;
            case ShopItemState.Owned:
                Confirmations.Tell(Localization.GetString("meta.shop.owned"));
                return;
            case ShopItemState.Full:
                Confirmations.Tell(Localization.GetString("meta.shop.full"));
                return;
        }
        if (item.Tab != ShopTab.Recipes && _house.FreeSpot(item.Id) is null)
        {
            Confirmations.Tell(Localization.GetString("meta.shop.noRoom"));
            return;
        }
        Confirmations.Buy(_profile, item.Price, () => Deliver(item));
    }

    private void Deliver(ShopItem item)
    {
        if (item.Tab == ShopTab.Recipes)
            House.UnlockRecipe(item.Id);
        else if (_house.PlaceFurniture(item.Id) is null)
        {
            // Guests took the last spot while the question was open: the coins go back.
            _profile.AddCoins(item.Price);
            Confirmations.Tell(Localization.GetString("meta.shop.noRoom"));
            return;
        }
        Bought?.Invoke(item);
        Confirmations.Tell(UiKit.Format("meta.shop.bought", Localization.GetString(item.NameKey)));
    }
}
