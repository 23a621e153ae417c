using GamePlay.RedDot;

namespace HotUpdateScripts.Meta.RedDots;

/// <summary>
/// Lights the red dots a <see cref="RedDotNodeGather"/> collected: a dot shows while the rule says its
/// key (<see cref="RedDotNodeMsg.mainKey"/>) has something new or affordable not seen yet.
/// </summary>
public sealed class RedDotBoard
{
    /// <summary>The dot of the daily reward: lit while today's reward is waiting.</summary>
    public const string Daily = "daily";

    private readonly RedDotNodeGather _gather;
    private readonly Func<string, bool> _isLit;

    /// <param name="gather">The screen's collected dots.</param>
    /// <param name="isLit">Whether the dot of a key is to show now.</param>
    public RedDotBoard(RedDotNodeGather gather, Func<string, bool> isLit)
    {
        _gather = gather ?? throw new ArgumentNullException(nameof(gather));
        _isLit = isLit ?? throw new ArgumentNullException(nameof(isLit));
    }

    /// <summary>Shows or hides every dot by its rule.</summary>
    public void Refresh()
    {
        foreach (var node in _gather.GetStaticNodes())
        {
            if (node.IsDestroyed || node.icon is not { IsDestroyed: false } icon)
                continue;
            icon.SceneObject.SetActive(_isLit(node.mainKey));
        }
    }

    /// <summary>True when the dot of <paramref name="key"/> shows.</summary>
    public bool IsShown(string key) =>
        _gather.GetStaticNodes().Any(n => n.mainKey == key && n.icon is { IsDestroyed: false } icon && icon.SceneObject.ActiveSelf);
}
