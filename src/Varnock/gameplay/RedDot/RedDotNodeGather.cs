using Lantern;

namespace GamePlay.RedDot;

/// <summary>
/// Collects the red dots of a screen when it wakes: every <see cref="RedDotNodeMsg"/> below it (inactive
/// ones too) and then those of <see cref="extra"/>, keeping only dots with a key. Lighting them is up
/// to interpreted code.
/// </summary>
public sealed class RedDotNodeGather : ScriptComponent
{
    /// <summary>Dots set in the scene that lie elsewhere; empty entries are skipped.</summary>
    public RedDotNodeMsg?[]? extra;

    /// <summary>Every dot found below this object, in hierarchy order.</summary>
    [NonSerialized]
    public RedDotNodeMsg[] attached = [];

    /// <summary>The dots kept: those below with a key, then those of <see cref="extra"/> with a key.</summary>
    [NonSerialized]
    public List<RedDotNodeMsg> staticNodes = new();

    /// <summary>The dots kept when this object woke.</summary>
    public List<RedDotNodeMsg> GetStaticNodes() => staticNodes;

    private void Awake()
    {
        attached = GetComponentsInChildren<RedDotNodeMsg>(includeInactive: true);
        staticNodes = attached.Where(HasKey).ToList();
        foreach (var node in extra ?? [])
        {
            if (HasKey(node))
                staticNodes.Add(node!);
        }
    }

    private static bool HasKey(RedDotNodeMsg? node) => node is { IsDestroyed: false } && !string.IsNullOrWhiteSpace(node.mainKey);
}
