namespace Brightmoor.Engine.UI;

/// <summary>One entry of a drop-down: a text and an optional picture.</summary>
public sealed class DropdownOption
{
    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    [Serialized]
    public string Text { get; set; } = string.Empty;

    [Serialized]
    public Sprite? Image { get; set; }
}
