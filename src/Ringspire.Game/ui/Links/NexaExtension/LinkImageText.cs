using Ringspire.Game.UI.Links;

namespace NexaExtension;

/// <summary>The game's link text with pictures written as quad tags.</summary>
public class LinkImageText : LinkImageTextCore
{
}
