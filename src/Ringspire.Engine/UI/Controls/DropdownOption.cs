using Ringspire.Engine.Resources;

namespace Ringspire.Engine.UI;

/// <summary>One entry of a dropdown: its caption and an optional picture.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);
