using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The daily reward's card: the coins of today's reward, a line saying whether it waits or was taken,
/// the claim button (grey once taken) and a close button.
/// </summary>
public sealed class DailyRewardPanel
{
    public const int SortingOrder = 100;

    private static readonly Vector2 CardSize = new(420, 500);

    private readonly Label _amount;
    private readonly Label _line;
    private readonly Image _claimImage;
    private int _coins;
    private bool _claimable;

    /// <param name="art">The pictures drawn with.</param>
    /// <param name="claim">Called when the claim button is pressed while the reward waits.</param>
    public DailyRewardPanel(MetaArt art, Action claim)
    {
        Root = DialogKit.NewCanvas("Daily Reward Panel", SortingOrder);
        UiKit.Backdrop(Root);
        var card = UiKit.WoodPanel(Root, art, CardSize);
        Card = card.RectTransform;
        UiKit.Localized(DialogKit.FromTop(card, "Title", 62, new Vector2(360, 56)), "meta.daily.title", 36, UiKit.WoodInk);

        UiKit.Picture(DialogKit.FromTop(card, "Coin", 158, new Vector2(104, 104)), art.Coin, DialogKit.Gold).RaycastTarget = false;
        _amount = DialogKit.Text(DialogKit.FromTop(card, "Amount", 244, new Vector2(340, 48)), "", 36, new Color(0.8f, 0.45f, 0.05f));
        _line = DialogKit.Text(DialogKit.FromTop(card, "Line", 298, new Vector2(340, 56)), "", 24, UiKit.WoodInk);
        _line.Wrap = true;

        Claim = UiKit.Button(DialogKit.FromTop(card, "Claim", 362, new Vector2(300, 64)), DialogKit.Red, "meta.daily.claim", () =>
        {
            if (_claimable)
                claim();
        });
        _claimImage = (Image)Claim.TargetGraphic!;
        Close = UiKit.Button(DialogKit.FromTop(card, "Close", 434, new Vector2(300, 56)), UiKit.Wood, "meta.close", Hide);
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    /// <summary>The wooden card itself (the tour keeps its bubble off it).</summary>
    public RectTransform Card { get; }

    public Button Claim { get; }

    public Button Close { get; }

    public bool IsShown => Root.ActiveSelf;

    /// <summary>The line under the coins as shown.</summary>
    public string LineText => _line.Text;

    /// <summary>Opens the card on a reward of <paramref name="coins"/> that waits or was taken today.</summary>
    public void Show(int coins, bool claimable)
    {
        Update(coins, claimable);
        Root.SetActive(true);
    }

    /// <summary>Shows the reward's state without opening or closing the card.</summary>
    public void Update(int coins, bool claimable)
    {
        _coins = coins;
        _claimable = claimable;
        RefreshTexts();
        _claimImage.Color = claimable ? DialogKit.Red : new Color(0.7f, 0.64f, 0.56f);
    }

    public void Hide() => Root.SetActive(false);

    public void RefreshTexts()
    {
        _amount.Text = UiKit.Format("meta.daily.amount", _coins);
        _line.Text = Varnock.Core.Localization.GetString(_claimable ? "meta.daily.ready" : "meta.daily.claimed");
    }
}
