/*
 * Writes a slider's place within its own range as whole-percent text, once at start and again on
 * each change event.
 */
using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Gallery;

/// <summary>Shows the slider's value as a percentage whenever it changes.</summary>
public sealed class GallerySliderLabel : Component
{
    [StoredField] private Slider? slider = null;
    [StoredField] private Text? label = null;

    protected override void OnStart()
    {
        if (!slider.Alive()) return;
        slider!.OnValueChanged.AddListener(Show);
        Show(slider.Value);
    }

    private void Show(float value)
    {
        if (!label.Alive() || !slider.Alive()) return;
        var range = slider!.MaxValue - slider.MinValue;
        // With a range of 2 to 6, a value of 3 gives 0.25 and shows "25%"; an empty range shows
        // "0%".
        var fraction = range > 0f ? (value - slider.MinValue) / range : 0f;
        label!.Value = (fraction * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }
}
