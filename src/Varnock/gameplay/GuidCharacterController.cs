using System.Numerics;
using Lantern;
using Lantern.Animation;
using Lantern.Tweening;

/// <summary>
/// The tutorial's guide character: hidden at the entry point until <see cref="In"/> walks it to its
/// standing point in 3 seconds; <see cref="Out"/> turns it round and walks it back, then hides it.
/// The "walk" flag of its animator is on while it walks. A new walk stops the one under way.
/// </summary>
public class GuidCharacterController : ScriptComponent
{
    public static readonly int Walk = Animator.ParameterId("walk");

    /// <summary>Seconds of each walk.</summary>
    public const float WalkTime = 3f;

    public Transform? inPos;
    public Transform? stayPos;
    public SceneObject? character;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public Action? arriveStayPosAction;
    [NonSerialized] public Action? leaveStayPosAction;
    [NonSerialized] public Vector3 originScale;

    private Tween? _walk;

    /// <summary>Shows the guide facing forward and walks it to <see cref="stayPos"/>; then runs <see cref="arriveStayPosAction"/>.</summary>
    public void In()
    {
        var guide = Character;
        guide.Transform.LocalScale = originScale;
        guide.SetActive(true);
        animator?.SetBool(Walk, true);
        WalkTo(Place(stayPos), () =>
        {
            animator?.SetBool(Walk, false);
            arriveStayPosAction?.Invoke();
        });
    }

    /// <summary>Runs <see cref="leaveStayPosAction"/>, turns the guide round and walks it to <see cref="inPos"/>, where it is hidden.</summary>
    public void Out()
    {
        leaveStayPosAction?.Invoke();
        var guide = Character;
        guide.Transform.LocalScale = originScale with { X = -originScale.X };
        animator?.SetBool(Walk, true);
        WalkTo(Place(inPos), () =>
        {
            animator?.SetBool(Walk, false);
            guide.SetActive(false);
        });
    }

    private SceneObject Character => character ?? throw new InvalidOperationException($"GuidCharacterController on '{Name}' has no character.");

    private void Awake()
    {
        var guide = Character;
        animator = guide.GetComponent<Animator>();
        guide.SetActive(false);
        guide.Transform.Position = Place(inPos);
        originScale = guide.Transform.LocalScale;
    }

    // A walk still under way would finish later and undo this one (hide the guide that is walking in).
    private void WalkTo(Vector3 place, Action arrived)
    {
        _walk?.Kill();
        _walk = Tweens.Move(Character.Transform, place, WalkTime).SetEase(Ease.Linear).OnComplete(arrived);
    }

    private Vector3 Place(Transform? marker) =>
        marker?.Position ?? throw new InvalidOperationException($"GuidCharacterController on '{Name}' misses its entry or standing point (inPos, stayPos).");
}
