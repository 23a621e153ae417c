using Lantern.UI;

namespace HotUpdateScripts.Meta.Tutorial;

/// <summary>
/// One step of the tutorial: what the guide says (a key of the localisation table) and the button to
/// press next. Without a button the guide only speaks and the player goes on with the bubble's own button.
/// The button is looked up when the step begins, so it may be one that only exists by then.
/// </summary>
public sealed record TutorialStep(string SpeechKey, Func<Button?>? Target = null);
