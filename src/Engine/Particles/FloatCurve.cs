namespace Brightmoor.Engine;

/// <summary>
/// A number over time: keys blended linearly and held beyond the first and last. Used as a multiplier,
/// so a curve without keys is 1. Keys may be listed in any order.
/// </summary>
public sealed class FloatCurve
{
    public List<CurveKey> Keys = new();

    public bool IsEmpty => (Keys?.Count ?? 0) == 0;

    /// <summary>A straight line from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static FloatCurve Linear(float start, float end)
    {
        var curve = new FloatCurve();
        curve.Keys.Add(new CurveKey(0f, start));
        curve.Keys.Add(new CurveKey(1f, end));
        return curve;
    }

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys is null || keys.Count == 0)
        {
            return 1f;
        }
        var low = KeyBracket.Find(keys, t, static k => k.Time, out var high, out var fraction);
        return keys[low].Value + ((keys[high].Value - keys[low].Value) * fraction);
    }
}
