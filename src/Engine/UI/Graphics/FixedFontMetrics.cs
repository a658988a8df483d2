namespace Brightmoor.Engine.UI;

/// <summary>Every character is <see cref="AdvanceRatio"/> of the size wide: deterministic metrics for headless runs and tests.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Default = new();

    public float AdvanceRatio { get; init; } = 0.5f;

    public float LineRatio { get; init; } = 1.25f;

    public float Advance(char character, float pixelSize) => character == '\n' ? 0f : pixelSize * AdvanceRatio;

    public float LineHeight(float pixelSize) => pixelSize * LineRatio;

    public float DrawnSize(float pixelSize) => pixelSize;
}
