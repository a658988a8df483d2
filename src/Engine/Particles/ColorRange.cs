namespace Brightmoor.Engine;

/// <summary>A colour that is either constant or picked at random between two (a blend of them).</summary>
public struct ColorRange
{
    public Color Min;
    public Color Max;

    public ColorRange(Color constant)
    {
        Min = constant;
        Max = constant;
    }

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public readonly Color Evaluate(float t) => Color.Lerp(Min, Max, t);

    public static implicit operator ColorRange(Color constant) => new(constant);
}
