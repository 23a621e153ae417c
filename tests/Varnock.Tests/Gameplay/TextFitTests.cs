/*
 * Checks how TextFit picks a label's font size as its text changes. One label of 200 × 40 gets a
 * fitting, a too long, a hopelessly long and a short text in turn, with a host step after each to
 * let the component act.
 */
using GamePlay.Tool;
using Lantern;
using Lantern.Tests.UI;
using Lantern.UI;

namespace Varnock.Tests.Gameplay;

public sealed class TextFitTests : UiTest
{
    [Fact]
    public void A_longer_text_is_shrunk_into_its_rectangle_down_to_the_least_size_and_a_shorter_one_gets_the_scenes_size_back()
    {
        var label = Box(NewCanvas(), "Label", 0, 0, 200, 40).SceneObject.AddComponent<Label>();
        label.FontSize = 36;
        label.Text = "天灯节";
        var fit = label.SceneObject.AddComponent<TextFit>();
        fit.minFontSize = 12;
        Host.Step();
        Assert.Equal(36, label.FontSize);

        label.Text = "Lantern Festival";
        Host.Step();
        var fitted = label.FontSize;
        Assert.InRange(fitted, 13, 35);
        Assert.True(Fits(label), $"{label.Layout.Size} in {label.Layout.Lines.Count} lines at {fitted}");
        // One size larger must overflow, which proves the fitted size is the largest possible. No
        // step runs in between, so TextFit cannot answer the probe, and the size is put back
        // afterwards.
        label.FontSize = fitted + 1;
        Assert.False(Fits(label), $"{fitted} is not the largest size that fits");
        label.FontSize = fitted;

        // Far too wide at any size in the range, so the result stops at minFontSize even though
        // the text still overflows.
        label.Text = new string('W', 400);
        Host.Step();
        Assert.Equal(12, label.FontSize);

        // The size of 36 must have been remembered through both shrinks; growing from the current
        // 12 would lose it.
        label.Text = "OK";
        Host.Step();
        Assert.Equal(36, label.FontSize);
    }

    // One line may be a little taller than its box (the font's leading); more lines must fit it.
    private static bool Fits(Label label) =>
        label.Layout.Size.X <= 200.5f && (label.Layout.Lines.Count == 1 || label.Layout.Size.Y <= 40.5f);
}
