namespace Brightmoor.Engine;

/// <summary>A value at a time of a <see cref="FloatCurve"/>.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}
