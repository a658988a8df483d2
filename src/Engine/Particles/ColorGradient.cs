namespace Brightmoor.Engine;

/// <summary>
/// Colour over a span from 0 to 1: colour keys and alpha keys, each blended linearly between its
/// neighbours and held beyond the first and last. No colour keys means white; no alpha keys means opaque.
/// Keys may be listed in any order.
/// </summary>
public sealed class ColorGradient
{
    public List<GradientColorKey> ColorKeys = new();
    public List<GradientAlphaKey> AlphaKeys = new();

    /// <summary>True when it leaves colours as they are (no keys at all).</summary>
    public bool IsEmpty => (ColorKeys?.Count ?? 0) == 0 && (AlphaKeys?.Count ?? 0) == 0;

    /// <summary>From one colour to another, alpha included.</summary>
    public static ColorGradient Between(Color from, Color to)
    {
        var gradient = new ColorGradient();
        gradient.ColorKeys.Add(new GradientColorKey(from, 0f));
        gradient.ColorKeys.Add(new GradientColorKey(to, 1f));
        gradient.AlphaKeys.Add(new GradientAlphaKey(from.A, 0f));
        gradient.AlphaKeys.Add(new GradientAlphaKey(to.A, 1f));
        return gradient;
    }

    public Color Evaluate(float t)
    {
        var rgb = EvaluateColor(ColorKeys, t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(AlphaKeys, t));
    }

    private static Color EvaluateColor(List<GradientColorKey>? keys, float t)
    {
        if (keys is null || keys.Count == 0)
        {
            return Color.White;
        }
        var low = KeyBracket.Find(keys, t, static k => k.Time, out var high, out var fraction);
        return Color.Lerp(keys[low].Color, keys[high].Color, fraction);
    }

    private static float EvaluateAlpha(List<GradientAlphaKey>? keys, float t)
    {
        if (keys is null || keys.Count == 0)
        {
            return 1f;
        }
        var low = KeyBracket.Find(keys, t, static k => k.Time, out var high, out var fraction);
        return keys[low].Alpha + ((keys[high].Alpha - keys[low].Alpha) * fraction);
    }
}
