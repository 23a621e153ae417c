using Lantern;
using Lantern.UI;

namespace GamePlay.Tool;

/// <summary>
/// Keeps a panel's card as tall as its text needs: the <see cref="body"/> wraps at the card's width,
/// and the <see cref="card"/> is made the text's height plus <see cref="padding"/> (the room of the
/// title and buttons), within <see cref="minHeight"/> and <see cref="maxHeight"/>. Checked when shown
/// and after every frame's updates, so a text set by code is fitted before it is drawn.
/// </summary>
public sealed class CardFit : ScriptComponent
{
    public RectTransform? card;
    public Label? body;
    public float padding = 140;
    public float minHeight = 300;
    public float maxHeight = 820;

    /// <summary>Sets the card's height for the current text.</summary>
    public void Fit()
    {
        if (!IsAlive(card) || !IsAlive(body))
            return;
        var height = Math.Clamp(body!.PreferredHeight + padding, minHeight, Math.Max(minHeight, maxHeight));
        if (MathF.Abs(card!.SizeDelta.Y - height) > 0.01f)
            card.SizeDelta = card.SizeDelta with { Y = height };
    }

    private void OnEnable() => Fit();

    private void LateUpdate() => Fit();
}
