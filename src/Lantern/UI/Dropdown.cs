using System.Numerics;
using Lantern.Events;
using Lantern.Serialization;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// A control that shows its chosen option and, when clicked, a list of all options to choose from.
/// Showing the list:
/// <list type="number">
/// <item><see cref="Template"/> (kept inactive) is cloned beside itself as the list, drawn above everything (sorting order 30000);</item>
/// <item>its first item (the object with a <see cref="Toggle"/>) is cloned once per option, stacked downwards, its
/// <see cref="ItemText"/> and <see cref="ItemImage"/> counterparts filled, the chosen one switched on;</item>
/// <item>a blocker covering the canvas under the list closes it on a click outside.</item>
/// </list>
/// Choosing an item sets <see cref="Value"/> (raising <see cref="ValueChanged"/> with the index) and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>Sorting order of a shown list; its blocker sits one below.</summary>
    public const int ListSortingOrder = 30000;

    [Serialized] private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>The inactive list template holding one item with a toggle.</summary>
    public RectTransform? Template;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionText;

    /// <summary>Shows the chosen option's picture.</summary>
    public Image? CaptionImage;

    /// <summary>The label inside the template's item that receives each option's text.</summary>
    public Label? ItemText;

    /// <summary>The image inside the template's item that receives each option's picture.</summary>
    public Image? ItemImage;

    public List<DropdownOption> Options = new();

    public EngineEvent<int> ValueChanged = new();

    /// <summary>The chosen option's index (kept inside the options; 0 without options).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>True while the list is shown.</summary>
    public bool IsExpanded => EngineObject.IsAlive(_list);

    /// <summary>The shown list's object, or null.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts)
            Options.Add(new DropdownOption(text));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the chosen option's text and picture into the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is { IsDestroyed: false })
            CaptionText.Text = option?.Text ?? string.Empty;
        if (CaptionImage is { IsDestroyed: false })
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Shows the list of options (see the class summary); nothing happens when it is shown already.</summary>
    public void Show()
    {
        if (!CanInteract || IsExpanded)
            return;
        if (Template is null || Template.IsDestroyed)
        {
            Engine.ReportError($"Dropdown '{Name}' cannot show its options: it has no template.", this);
            return;
        }
        var itemToggle = Template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true);
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        if (itemToggle is null || root is null)
        {
            var missing = itemToggle is null ? "its template has no item with a toggle" : "it is not on a canvas";
            Engine.ReportError($"Dropdown '{Name}' cannot show its options: {missing}.", this);
            return;
        }
        var textPath = PathBelow(itemToggle.Transform, ItemText?.Transform);
        var imagePath = PathBelow(itemToggle.Transform, ItemImage?.Transform);
        var itemPath = PathBelow(Template, itemToggle.Transform)!;

        Template.SceneObject.SetActive(false);
        var list = EngineObject.Instantiate(Template.SceneObject, Template.Parent);
        list.Name = "Dropdown List";
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        var itemTemplate = (itemPath.Length == 0 ? list.Transform : list.Transform.Find(itemPath))!.SceneObject;
        itemTemplate.SetActive(false);
        var itemRect = (RectTransform)itemTemplate.Transform;
        var height = itemRect.Size.Y;
        for (var i = 0; i < Options.Count; i++)
            AddItem(itemTemplate, itemRect.AnchoredPosition - new Vector2(0, i * height), i, textPath, imagePath);
        if (itemRect.Parent is RectTransform content && content != list.Transform)
            content.SetSize(new Vector2(content.Size.X, Options.Count * height));
        list.SetActive(true);
        _list = list;
        _blocker = CreateBlocker(root);
    }

    /// <summary>Closes the list; nothing happens when it is not shown.</summary>
    public void Hide()
    {
        foreach (var obj in new[] { _list, _blocker })
        {
            if (!EngineObject.IsAlive(obj))
                continue;
            obj!.SetActive(false);
            EngineObject.Destroy(obj);
        }
        _list = _blocker = null;
    }

    protected internal override void OnComponentEnable()
    {
        base.OnComponentEnable();
        RefreshShownValue();
    }

    protected internal override void OnComponentDisable()
    {
        base.OnComponentDisable();
        Hide();
    }

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
            return;
        _value = v;
        RefreshShownValue();
        if (notify)
            ValueChanged.Invoke(v);
    }

    private void AddItem(SceneObject itemTemplate, Vector2 position, int index, string? textPath, string? imagePath)
    {
        var option = Options[index];
        var item = EngineObject.Instantiate(itemTemplate, itemTemplate.Transform.Parent);
        item.Name = $"Item {index}: {option.Text}";
        ((RectTransform)item.Transform).AnchoredPosition = position;
        if (textPath is not null && Find(item, textPath)?.GetComponent<Label>() is { } label)
            label.Text = option.Text;
        if (imagePath is not null && Find(item, imagePath)?.GetComponent<Image>() is { } image)
        {
            image.Sprite = option.Image;
            image.Enabled = option.Image is not null;
        }
        var toggle = item.GetComponent<Toggle>()!;
        toggle.SetIsOnWithoutNotify(index == _value);
        toggle.ValueChanged.AddListener(on => OnItemToggled(index, on));
        item.SetActive(true);
    }

    private void OnItemToggled(int index, bool on)
    {
        if (!on && index != _value)
            return;
        Value = index;
        Hide();
    }

    private SceneObject CreateBlocker(Canvas root)
    {
        var blocker = new SceneObject("Blocker");
        blocker.Transform.SetParent(root.Transform, false);
        var rect = blocker.AddComponent<RectTransform>();
        rect.Stretch();
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<EmptyGraphic>();
        blocker.AddComponent<DropdownBlocker>().Dropdown = this;
        return blocker;
    }

    private static SceneObject? Find(SceneObject item, string path) => path.Length == 0 ? item : item.Transform.Find(path)?.SceneObject;

    // The '/'-separated names from ancestor down to node; null when node is not ancestor or below it.
    private static string? PathBelow(Transform ancestor, Transform? node)
    {
        var names = new Stack<string>();
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t == ancestor)
                return string.Join('/', names);
            names.Push(t.SceneObject.Name);
        }
        return null;
    }
}
