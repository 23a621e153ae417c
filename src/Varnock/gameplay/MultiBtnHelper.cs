using System.Numerics;
using Lantern;
using Lantern.UI;
using Varnock.Core;

/// <summary>
/// A group of buttons of which one is selected: it shows its selected picture (and, with
/// <see cref="isCustomSize"/>, the size <see cref="clickSize"/>), the others their unselected one.
/// When enabled:
/// <list type="number">
/// <item>the group is reset;</item>
/// <item>the initial entry (0, or <see cref="defaultSelectIndex"/> with <see cref="isHasDefaultSelect"/>) is selected and reported, then clicked as well, so it is reported twice;</item>
/// <item>every button gets a click listener that runs <see cref="ButtonClick"/>.</item>
/// </list>
/// When disabled every button's click listeners are removed.
/// </summary>
public sealed class MultiBtnHelper : ScriptComponent
{
    public BtnMsg[] btnMsgs = [];

    public bool isHasDefaultSelect;

    public int defaultSelectIndex;

    /// <summary>The drawing order <see cref="ActiveBtnWithIndex"/> gives the canvas of the selected button.</summary>
    public int maxCanvasOrder;

    public bool isCustomSize;

    public Vector2 originSize;

    public Vector2 clickSize;

    /// <summary>Raised with the scene object of the button that became selected.</summary>
    public event Action<SceneObject>? selectActionEvent;

    public BtnMsg[] GetBtnMsgs() => btnMsgs;

    /// <summary>Selects the entry whose button is on <paramref name="target"/> and reports it.</summary>
    public void ButtonClick(SceneObject target)
    {
        ResetAll();
        foreach (var msg in btnMsgs)
        {
            if (msg.btn is null || msg.btn.SceneObject != target)
                continue;
            Show(msg, true);
            selectActionEvent?.Invoke(target);
            if (isCustomSize)
                SetSize(msg.btn, clickSize);
        }
    }

    /// <summary>
    /// Selects entry <paramref name="index"/> without reporting it and brings its button's canvas to the
    /// front: the canvases get n, n − 1, ..., 1 in entry order, the selected one <see cref="maxCanvasOrder"/>.
    /// An index outside the entries is logged and changes nothing.
    /// </summary>
    public void ActiveBtnWithIndex(int index)
    {
        if (!IsEntry(index, nameof(ActiveBtnWithIndex)))
            return;
        ResetAll();
        var selected = btnMsgs[index];
        Show(selected, true);
        for (var i = 0; i < btnMsgs.Length; i++)
        {
            if (btnMsgs[i].btn?.GetComponent<Canvas>() is { } canvas)
                canvas.SortingOrder = i == index ? maxCanvasOrder : btnMsgs.Length - i;
        }
        if (isCustomSize && selected.btn is not null)
            SetSize(selected.btn, clickSize);
    }

    private void OnEnable()
    {
        ResetAll();
        var initial = isHasDefaultSelect ? defaultSelectIndex : 0;
        // A default outside the entries selects nothing; the buttons still get their listeners.
        if (btnMsgs.Length > 0 && IsEntry(initial, nameof(defaultSelectIndex)) && btnMsgs[initial] is { btn: { } button } msg)
        {
            Show(msg, true);
            selectActionEvent?.Invoke(button.SceneObject);
            ButtonClick(button.SceneObject);
        }
        foreach (var entry in btnMsgs)
        {
            if (entry.btn is not { } b)
                continue;
            var target = b.SceneObject;
            b.Clicked.AddListener(() => ButtonClick(target));
        }
    }

    private void OnDisable()
    {
        foreach (var msg in btnMsgs)
            msg.btn?.Clicked.RemoveAllListeners();
    }

    private void ResetAll()
    {
        foreach (var msg in btnMsgs)
        {
            Show(msg, false);
            if (isCustomSize && msg.btn is not null)
                SetSize(msg.btn, originSize);
        }
    }

    private bool IsEntry(int index, string what)
    {
        if ((uint)index < (uint)btnMsgs.Length)
            return true;
        Log.PrintWarning($"MultiBtnHelper on '{Name}': {what} {index} is not one of its {btnMsgs.Length} buttons; nothing selected.");
        return false;
    }

    private static void Show(BtnMsg msg, bool selected)
    {
        msg.isSelect = selected;
        if (Picture(msg.btn) is { } image)
            image.Sprite = selected ? msg.onSelectSprite : msg.onUnselectSrpite;
    }

    private static Image? Picture(Button? button) => button is null ? null : button.TargetGraphic as Image ?? button.GetComponent<Image>();

    private static void SetSize(Button button, Vector2 size) => button.RectTransform.SizeDelta = size;
}
