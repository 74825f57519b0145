using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Gallery;

/// <summary>
/// Shows what the long-press button on its object is doing: "holding" while a press runs, then
/// how many long presses it has delivered.
/// </summary>
public sealed class GalleryLongPressCounter : Component
{
    [StoredField] private Text? label = null;
    [StoredField] private string format = "Held {0} times";
    [StoredField] private string holding = "Holding...";

    public int Count { get; private set; }

    protected override void OnStart()
    {
        var button = SceneObject.GetComponent<UIButton>();
        if (button is null) return;
        button.OnLongPress(_ =>
        {
            Count++;
            Show(string.Format(CultureInfo.InvariantCulture, format, Count));
        });
        button.OnLongPressIng(started =>
        {
            if (started) Show(holding);
            else Show(string.Format(CultureInfo.InvariantCulture, format, Count));
        });
    }

    private void Show(string text)
    {
        if (label.Alive()) label!.Value = text;
    }
}
