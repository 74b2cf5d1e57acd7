using System.Globalization;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Scenes;

/// <summary>Shows a slider's whole-number value (and its unit) on the text beside it, rewritten only when the value changes.</summary>
public sealed class SliderReadout : Behaviour
{
    private Slider? slider;
    private string unit = string.Empty;
    private float shown = float.NaN;

    public void Set(Slider target, string unitText)
    {
        slider = target;
        unit = unitText;
    }

    protected override void LateUpdate()
    {
        if (slider is null || slider.value == shown || GetComponent<Text>() is not { } text)
        {
            return;
        }

        shown = slider.value;
        text.text = unit.Length == 0
            ? shown.ToString("0", CultureInfo.InvariantCulture)
            : shown.ToString("0", CultureInfo.InvariantCulture) + " " + unit;
    }
}
