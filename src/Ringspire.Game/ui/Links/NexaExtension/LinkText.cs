using Common.GameCore;

namespace NexaExtension;

/// <summary>
/// The game's link text: links in the component's colour, boxes from the drawn mesh. A tap on
/// a link raises <c>onHrefClick</c> with its name; what the name opens is the owner's choice.
/// </summary>
public class LinkText : LinkTextBase
{
}
