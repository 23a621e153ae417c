using Lantern.Assets;
using Lantern.UI;

/// <summary>One button of a <see cref="MultiBtnHelper"/> group with its two pictures and whether it is the selected one.</summary>
public sealed class BtnMsg
{
    public Button? btn;

    public Sprite? onSelectSprite;

    public Sprite? onUnselectSrpite;

    public bool isSelect;
}
