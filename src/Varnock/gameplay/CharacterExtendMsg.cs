using Lantern;
using Lantern.Animation;
using Lantern.Rendering;

/// <summary>The parts of one character the game reaches: its named animators, its renderers and its shadows.</summary>
public class CharacterExtendMsg : ScriptComponent
{
    /// <summary>The message of the error raised for an animator name that no entry carries.</summary>
    public const string NotMatchedMessage = "Animator name is not matched!";

    public AniamtorRef[] animatorRefs = [];
    public QuadRenderer[] meshRenderers = [];
    public SpriteRenderer[] spriteRenderers = [];
    public SpriteRenderer[] characterShadow = [];

    /// <summary>The animator of the first entry named exactly <paramref name="name"/>; raises <see cref="KeyNotFoundException"/> when none is.</summary>
    public Animator? GetAniamtorWithName(string name)
    {
        foreach (var entry in animatorRefs)
        {
            if (string.Equals(entry.name, name, StringComparison.Ordinal))
                return entry.animator;
        }
        throw new KeyNotFoundException(NotMatchedMessage) { Data = { ["name"] = name, ["character"] = Name } };
    }

    public QuadRenderer[] GetMeshRenderer() => meshRenderers;

    public SpriteRenderer[] GetSpriteRenderers() => spriteRenderers;

    public SpriteRenderer[] GetCharacterShadows() => characterShadow;
}
