namespace Brightmoor.Engine.UI;

/// <summary>The tints a control gives its target graphic in each state, and how long the change takes (real time).</summary>
public record struct ColorBlock
{
    public ColorBlock()
    {
    }

    public Color Normal { get; set; } = Color.White;

    public Color Highlighted { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color Pressed { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color Selected { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color Disabled { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public float ColorMultiplier { get; set; } = 1f;

    public float FadeDuration { get; set; } = 0.1f;

    public static ColorBlock Default => new();
}
