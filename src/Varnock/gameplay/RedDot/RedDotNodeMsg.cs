using Lantern;
using Lantern.UI;

namespace GamePlay.RedDot;

/// <summary>A red dot (a sign of new content) on a screen: the key of the content it stands for, the dot and the number shown on it.</summary>
public sealed class RedDotNodeMsg : ScriptComponent
{
    /// <summary>The key of the content the dot stands for; a dot without one is not collected.</summary>
    public string mainKey = string.Empty;

    /// <summary>The dot.</summary>
    public Image? icon;

    /// <summary>The number shown.</summary>
    public Label? count;
}
