using System.Collections;
using Lantern;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The hot festival game bound in the festival scene, read by member name.</summary>
internal sealed class FestivalProbe(DevelopmentWorld world)
{
    private readonly object _game = Find(world);

    public int Score => (int)MemberAccess.GetValue(_game, "Score")!;

    /// <summary>Coins the last finished round paid.</summary>
    public int Earned => (int)MemberAccess.GetValue(_game, "Earned")!;

    public int Lives => (int)MemberAccess.GetValue(_game, "Lives")!;

    public bool IsOver => (bool)MemberAccess.GetValue(_game, "IsOver")!;

    public int Seed
    {
        set => MemberAccess.SetValue(_game, "seed", value);
    }

    public void NewRound() => _game.GetType().GetMethod("NewRound")!.Invoke(_game, null);

    /// <summary>The objects of the unlit lanterns in the sky.</summary>
    public List<SceneObject> UnlitLanternObjects => Lanterns.Where(l => !(bool)MemberAccess.GetValue(l, "IsLit")!)
        .Select(l => (SceneObject)MemberAccess.GetValue(l, "SceneObject")!).Where(EngineObject.IsAlive).ToList();

    public List<object> Lanterns => ((IEnumerable)MemberAccess.GetValue(_game, "Lanterns")!).Cast<object>().ToList();

    public List<string> HudTexts => HudCanvas.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();

    public SceneObject GameOver => (SceneObject)MemberAccess.GetValue(Hud, "GameOver")!;

    public SceneObject PausedLayer => (SceneObject)MemberAccess.GetValue(Hud, "Paused")!;

    public Canvas HudCanvas => (Canvas)MemberAccess.GetValue(Hud, "Canvas")!;

    public Label ScoreLabel => (Label)MemberAccess.GetValue(Hud, "_score")!;

    public Label LivesLabel => (Label)MemberAccess.GetValue(Hud, "_lives")!;

    /// <summary>Shows the game-over card with <paramref name="score"/>, as the game does when the last life is lost; null hides it.</summary>
    public void ShowGameOver(int? score) => Hud.GetType().GetMethod("ShowGameOver")!.Invoke(Hud, [score]);

    public Button RestartButton => (Button)MemberAccess.GetValue(Hud, "Restart")!;

    /// <summary>The way back to the teahouse under the bar, and the one on the game-over card.</summary>
    public Button BackButton => (Button)MemberAccess.GetValue(Hud, "Back")!;

    public Button CardBackButton => (Button)MemberAccess.GetValue(Hud, "CardBack")!;

    private object Hud => MemberAccess.GetValue(_game, "Hud")!;

    private static object Find(DevelopmentWorld world)
    {
        Assert.Equal(1, world.SceneFileBinds("FestivalGame", "Festival.scene"));
        var type = InitVarnock.Appdomain!.GetTypeHandle("HotUpdateScripts.Festival.FestivalGame").ReflectionType;
        return SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true)
            .Cast<IAdaptor>().Select(a => a.HotInstance).Single(type.IsInstanceOfType)!;
    }
}
