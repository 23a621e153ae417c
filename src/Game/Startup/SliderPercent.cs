using System.Globalization;
using Lantern;
using Lantern.UI;

namespace Game.Startup;

/// <summary>Shows a slider's value as a whole percentage ("42%") on a label, whenever the value changes.</summary>
public sealed class SliderPercent : ScriptComponent
{
    public Slider? slider;
    public Label? label;

    private void Awake()
    {
        if (!IsAlive(slider))
            return;
        slider!.ValueChanged.AddListener(Show);
        Show(slider.Value);
    }

    private void OnDestroy()
    {
        if (IsAlive(slider))
            slider!.ValueChanged.RemoveListener(Show);
    }

    private void Show(float value)
    {
        if (IsAlive(label))
            label!.Text = ((int)MathF.Floor(Math.Clamp(value, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
