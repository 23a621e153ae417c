using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.Rules;
using HotUpdateScripts.Teahouse.State;
using Lantern;
using Lantern.Animation;

namespace Teahouse.Tests;

/// <summary>
/// A seeded teahouse on a clean headless engine: the stoves' routine helper on a scene object, the rules ticked
/// and the engine stepped at 60 frames per second, the rules' events recorded in order.
/// </summary>
internal sealed class HouseRun
{
    public const float Frame = 1f / 60f;

    public HouseRun(TeahouseTables tables, int seed = 7, Action<TeahouseState>? adjust = null, AnimationCurve? curve = null)
    {
        var kitchen = new SceneObject("Kitchen").AddComponent<FacilityRoutineHelper>();
        State = TeahouseState.New(tables);
        adjust?.Invoke(State);
        House = new HotUpdateScripts.Teahouse.Rules.Teahouse(tables, State, seed, kitchen, curve);
        House.Arrived += c => Events.Add($"arrived {c.Id}");
        House.Seated += c => Events.Add($"seated {c.Id}");
        House.CookingStarted += s => Events.Add($"cooking {s.For!.Id}");
        House.DishReady += s => Events.Add($"ready {s.For!.Id}");
        House.Served += (c, _) => Events.Add($"served {c.Id}");
        House.Paid += (c, coins) => Events.Add($"paid {c.Id} {coins}");
        House.Left += c => Events.Add($"left {c.Id} {(c.IsHappy ? "happy" : "unhappy")}");
        House.Gone += c => Events.Add($"gone {c.Id}");
    }

    public HotUpdateScripts.Teahouse.Rules.Teahouse House { get; }

    public TeahouseState State { get; }

    public List<string> Events { get; } = [];

    public int Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            House.Tick(Frame);
            Engine.Step(Frame);
            Frames++;
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 120)
    {
        var limit = Frames + (int)(seconds / Frame);
        while (!condition())
        {
            Assert.True(Frames < limit, $"not reached within {seconds} s of play: {what}; events: {string.Join(", ", Events)}");
            Step();
        }
    }

    public Stove IdleStove => House.Stoves.First(s => s.IsIdle);
}
