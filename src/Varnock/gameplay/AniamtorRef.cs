using Lantern.Animation;

/// <summary>An animator of a character under the name the game asks for it by.</summary>
[Serializable]
public class AniamtorRef
{
    public string name = string.Empty;
    public Animator? animator;
}
