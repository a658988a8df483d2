namespace Brightmoor.Engine;

/// <summary>A colour (its alpha is ignored) at a time from 0 to 1 of a <see cref="ColorGradient"/>.</summary>
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}
