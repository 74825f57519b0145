using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Gallery;

/// <summary>Listens to the link texts it is given and shows the name of the last link tapped.</summary>
public sealed class GalleryLinkReport : Component
{
    [StoredField] private Text? label = null;
    [StoredField] private Text? linkText = null;
    [StoredField] private Text? newLinkText = null;
    [StoredField] private string format = "Tapped \"{0}\"";

    public string? LastTapped { get; private set; }

    protected override void OnStart()
    {
        if (linkText is LinkTextBase link) link.onHrefClick.AddListener(Show);
        if (newLinkText is NewLinkText newLink) newLink.onHrefClick.AddListener(Show);
    }

    private void Show(string name)
    {
        LastTapped = name;
        if (label.Alive()) label!.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);
    }
}
