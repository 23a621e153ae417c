using System.Globalization;
using Lantern;
using Lantern.Assets;
using Lantern.UI;

namespace GamePlay.Guid;

/// <summary>
/// The help viewer: pages through <see cref="helpSprite"/> with its two buttons, wrapping at both ends,
/// and shows the page number from 1. Each enabling starts again at the first page; without pictures it does nothing.
/// <see cref="pageShown"/> tells who draws more of a page (its text) which page is shown.
/// </summary>
public class Helper : ScriptComponent
{
    public Sprite[] helpSprite = [];
    public Image? mainImage;
    public Button? leftBtn;
    public Button? rightBtn;
    public Label? pageNum;
    public int index;

    /// <summary>Raised with the page's index (0-based) each time a page is shown.</summary>
    public event Action<int>? pageShown;

    private Action? _previous;
    private Action? _next;

    private void OnEnable()
    {
        _previous ??= PreviousPage;
        _next ??= NextPage;
        leftBtn?.Clicked.AddListener(_previous);
        rightBtn?.Clicked.AddListener(_next);
        index = 0;
        Show();
    }

    private void OnDisable()
    {
        leftBtn?.Clicked.RemoveListener(_previous!);
        rightBtn?.Clicked.RemoveListener(_next!);
    }

    private void NextPage()
    {
        if (helpSprite.Length == 0)
            return;
        index = (index + 1) % helpSprite.Length;
        Show();
    }

    private void PreviousPage()
    {
        if (helpSprite.Length == 0)
            return;
        index--;
        if (index < 0)
            index = helpSprite.Length - 1;
        Show();
    }

    private void Show()
    {
        if (helpSprite.Length == 0)
            return;
        if (mainImage is not null)
            mainImage.Sprite = helpSprite[index];
        if (pageNum is not null)
            pageNum.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        pageShown?.Invoke(index);
    }
}
