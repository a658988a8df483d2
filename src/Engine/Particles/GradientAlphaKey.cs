namespace Brightmoor.Engine;

/// <summary>An opacity at a time from 0 to 1 of a <see cref="ColorGradient"/>.</summary>
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}
