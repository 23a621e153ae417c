using Lantern;
using Lantern.UI;

namespace HotUpdateScripts.Meta.Tutorial;

/// <summary>
/// One step of the tutorial: what the guide says (a key of the localisation table) and what to press next,
/// a button of the screens or a thing in the world. Without either the guide only speaks and the player goes
/// on with the bubble's own button. Targets are looked up when the step begins, so they may be ones that
/// only exist by then.
/// </summary>
public sealed record TutorialStep(string SpeechKey, Func<Button?>? Target = null)
{
    /// <summary>A thing in the world to frame (a guest, a stove) instead of a button.</summary>
    public Func<SceneObject?>? World { get; init; }

    /// <summary>
    /// For a world step: the press goes on to the world and the step is done once this holds (the stove cooks).
    /// Without it a press inside the frame is the step's press and goes no further.
    /// </summary>
    public Func<bool>? Done { get; init; }

    /// <summary>The step begins once this holds (a guest has sat down); until then the guide says <see cref="WaitKey"/> and every press is swallowed.</summary>
    public Func<bool>? Ready { get; init; }

    /// <summary>What the guide says while the step waits for <see cref="Ready"/>.</summary>
    public string WaitKey { get; init; } = "";

    /// <summary>The card the target lies on (the daily reward's): the bubble keeps off it too, so what the card says stays readable.</summary>
    public Func<RectTransform?>? Around { get; init; }

    /// <summary>Left out when its target is not there, instead of being said with the bubble's button.</summary>
    public bool Optional { get; init; }
}
