using Common.GameCore;

/// <summary>
/// The framework's link text (the same as the game's): links in the component's colour, boxes
/// from the drawn mesh. A tap on a link raises <c>onHrefClick</c> with its name.
/// </summary>
public class LinkText : LinkTextBase
{
}
