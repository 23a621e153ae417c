using HotUpdateScripts.Meta.Ui;
using HotUpdateScripts.Teahouse;
using HotUpdateScripts.Teahouse.Rules;
using HotUpdateScripts.Teahouse.View;
using Lantern;
using Lantern.UI;

namespace HotUpdateScripts.Meta.Tutorial;

/// <summary>
/// The new player's tour, in the order the teahouse's rules play it: welcome; the leaflets button; the first
/// guest once one sits and orders (a press on the guest or its order); the first free stove (the press
/// reaches it and starts cooking); the same stove once the dish is ready (the press carries it out); the
/// shop button when the screen has one (the teahouse bar's "Shop", or any "ShopButton"), and the shop's close button
/// once that opened it; the daily reward, claimed and closed; the settings; the festival;
/// goodbye. Without a teahouse in the scene only the meta layer's steps remain.
/// </summary>
public static class TeahouseTour
{
    /// <summary>The name a shop's button carries anywhere on the screen; the tour points at it when it is there.</summary>
    public const string ShopButtonName = "ShopButton";

    /// <param name="house">The teahouse of the scene, when it has one.</param>
    /// <param name="hud">The meta layer's round buttons.</param>
    /// <param name="daily">The daily reward's card.</param>
    /// <param name="shop">The shop's panel, when the scene has one: the tour closes it again after the shop step.</param>
    public static IReadOnlyList<TutorialStep> Steps(TeahouseGame? house, MetaHud hud, DailyRewardPanel daily, ShopPanel? shop = null)
    {
        var steps = new List<TutorialStep> { new("meta.tutorial.welcome") };
        if (house is not null)
            steps.AddRange(InTheHouse(house, shop));
        steps.AddRange(
        [
            new TutorialStep("meta.tutorial.daily", () => hud.Daily),
            new TutorialStep("meta.tutorial.claim", () => daily.Claim) { Around = () => daily.Card },
            new TutorialStep("meta.tutorial.close", () => daily.Close) { Around = () => daily.Card },
            new TutorialStep("meta.tutorial.settings", () => hud.Settings),
        ]);
        if (house is not null)
            steps.Add(new TutorialStep("meta.tutorial.festival"));
        steps.Add(new TutorialStep("meta.tutorial.bye"));
        return steps;
    }

    private static TutorialStep[] InTheHouse(TeahouseGame house, ShopPanel? shop)
    {
        // The stove is chosen when its step begins, and kept for the serving step after it.
        StoveView? stove = null;
        return
        [
            new TutorialStep("meta.tutorial.leaflets", () => house.Hud?.LeafletButton),
            new TutorialStep("meta.tutorial.guest")
            {
                Ready = () => WaitingGuest(house) is not null,
                WaitKey = "meta.tutorial.waitGuest",
                World = () => WaitingGuest(house)?.Object,
            },
            new TutorialStep("meta.tutorial.stove")
            {
                Ready = () => WaitingGuest(house) is not null,
                WaitKey = "meta.tutorial.waitGuest",
                World = () => (stove = house.StoveViews.FirstOrDefault(s => s.Stove.IsIdle))?.Object,
                Done = () => stove is null || !stove.Stove.IsIdle,
            },
            new TutorialStep("meta.tutorial.serve")
            {
                Ready = () => stove is null || !stove.Stove.IsCooking,
                WaitKey = "meta.tutorial.cooking",
                World = () => stove?.Object,
                Done = () => stove is null || !stove.Stove.IsReady,
            },
            new TutorialStep("meta.tutorial.shop", () => ShopButton(house)) { Optional = true },
            new TutorialStep("meta.tutorial.shopClose", () => shop is { IsShown: true } ? shop.Close : null) { Optional = true },
        ];
    }

    /// <summary>The guest who sat down first among those waiting for their order.</summary>
    private static GuestView? WaitingGuest(TeahouseGame house) =>
        house.Guests.Values.FirstOrDefault(g => g.Customer.Phase == CustomerPhase.Waiting && !g.Object.IsDestroyed);

    private static Button? ShopButton(TeahouseGame house) =>
        house.Hud?.ShopButton is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } button
            ? button
            : SceneObject.Find(ShopButtonName)?.GetComponent<Button>();
}
