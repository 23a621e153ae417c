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

    private static readonly Vector2 CardSize = new(420, 460);

    private readonly Label _amount;
    private readonly Label _line;
    private readonly Image _claimImage;
    private int _coins;
    private bool _claimable;

    /// <param name="claim">Called when the claim button is pressed while the reward waits.</param>
    public DailyRewardPanel(Action claim)
    {
        Root = DialogKit.NewCanvas("Daily Reward Panel", SortingOrder);
        UiKit.Backdrop(Root);
        var card = DialogKit.Card(Root, CardSize);
        UiKit.Localize(DialogKit.Title(card, ""), "meta.daily.title");

        var coin = DialogKit.Rounded(DialogKit.FromTop(card, "Coin", 150, new Vector2(104, 104)), DialogKit.Gold);
        DialogKit.Rounded(DialogKit.Rect(coin.Transform, "Face", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(72, 72)), new Color(1f, 0.83f, 0.4f));
        DialogKit.Rounded(DialogKit.Rect(coin.Transform, "Hole", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(24, 24)), DialogKit.Gold);
        _amount = DialogKit.Text(DialogKit.FromTop(card, "Amount", 234, new Vector2(360, 48)), "", 36, DialogKit.Gold);
        _line = DialogKit.Text(DialogKit.FromTop(card, "Line", 288, new Vector2(360, 56)), "", 24, DialogKit.Ink);
        _line.Wrap = true;

        Claim = UiKit.Button(DialogKit.FromTop(card, "Claim", 352, new Vector2(300, 64)), DialogKit.Red, "meta.daily.claim", () =>
        {
            if (_claimable)
                claim();
        });
        _claimImage = (Image)Claim.TargetGraphic!;
        Close = UiKit.Button(DialogKit.FromTop(card, "Close", 426, new Vector2(300, 56)), DialogKit.Slate, "meta.close", Hide);
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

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
        _claimImage.Color = claimable ? DialogKit.Red : UiKit.Off;
    }

    public void Hide() => Root.SetActive(false);

    public void RefreshTexts()
    {
        _amount.Text = UiKit.Format("meta.daily.amount", _coins);
        _line.Text = Varnock.Core.Localization.GetString(_claimable ? "meta.daily.ready" : "meta.daily.claimed");
    }
}
