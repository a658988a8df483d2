namespace Brightmoor.Engine;

/// <summary>A number that is either constant (<see cref="Min"/> equals <see cref="Max"/>) or picked at random between two.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Min == Max;

    /// <summary>The value a fraction <paramref name="t"/> of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public readonly float Evaluate(float t) => Min + ((Max - Min) * t);

    public static implicit operator FloatRange(float constant) => new(constant);
}
