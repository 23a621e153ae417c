/*
 * Drives a dropdown with simulated pointer clicks and checks the list it opens, the value it
 * stores and the error it reports. Each test starts from Build, which makes the event system and
 * canvas first, then the caption and template, and last the dropdown with three options. The tests
 * then click inside the dropdown to open it and read the outcome from its value, its listeners and
 * its list object.
 */
using System.Numerics;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class DropdownTests : UiTest
{
    // A dropdown at y 800..840 whose template holds one 30-high item below it.
    private Dropdown Build()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var root = ImageBox(canvas, "dropdown", 100, 800, 200, 40);
        var caption = Box(root, "caption", 0, 0, 200, 40).SceneObject.AddComponent<Label>();
        var template = Box(root, "template", 0, -200, 200, 200);
        template.SceneObject.AddComponent<Image>();
        var item = Box(template, "item", 0, 170, 200, 30);
        item.SceneObject.AddComponent<Image>();
        item.SceneObject.AddComponent<Toggle>();
        var itemLabel = Box(item, "label", 0, 0, 200, 30).SceneObject.AddComponent<Label>();
        // Switched off once it is built, so the template's own image and toggle take no clicks
        // while the list is closed.
        template.SceneObject.SetActive(false);

        var dropdown = root.SceneObject.AddComponent<Dropdown>();
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(["red", "green", "blue"]);
        return dropdown;
    }

    [Fact]
    public void Clicking_shows_one_item_per_option_and_choosing_one_sets_the_value_and_closes()
    {
        var dropdown = Build();
        var chosen = new List<int>();
        dropdown.ValueChanged.AddListener(chosen.Add);
        Assert.Equal("red", dropdown.CaptionText!.Text);

        Pointer.Click(150, 820);
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.ListObject!.GetComponentsInChildren<Toggle>();
        Assert.Equal(3, items.Length);
        Assert.Equal(["red", "green", "blue"], items.Select(t => t.GetComponentInChildren<Label>()!.Text));
        Assert.Equal([true, false, false], items.Select(t => t.IsOn));

        // Items stack downwards from the template's item: the third is 60 below the first.
        Pointer.Click(150, 800 - 200 + 170 - 60 + 15);
        // That click was at y 725: the template starts at 600, its item at 770, the third item at
        // 710, plus half a height of 15.
        Assert.Equal([2], chosen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("blue", dropdown.CaptionText.Text);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_click_outside_the_list_closes_it_without_changing_the_value()
    {
        var dropdown = Build();
        var chosen = new List<int>();
        dropdown.ValueChanged.AddListener(chosen.Add);
        Pointer.Click(150, 820);
        var list = dropdown.ListObject!;

        Pointer.Click(500, 100);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(chosen);
        // Closing shows at once in IsExpanded, but the list object is only checked as destroyed
        // after a step.
        Host.Step();
        Assert.True(list.IsDestroyed);

        dropdown.Value = 7;
        // With three options the highest index is 2, so 7 is clamped, and listeners hear the
        // clamped number.
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void A_dropdown_without_a_usable_template_reports_it()
    {
        var dropdown = Build();
        dropdown.Template = null;
        Pointer.Click(150, 820);
        Assert.False(dropdown.IsExpanded);
        Assert.Contains(Errors, e => e.Contains("dropdown") && e.Contains("no template"));
    }
}
