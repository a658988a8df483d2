namespace Brightmoor.Engine;

/// <summary>
/// Bloom on the camera it sits on: what is brighter than <see cref="Threshold"/> glows into its
/// surroundings. Enabling or disabling the component is the switch.
/// </summary>
public sealed class BloomEffect : Behaviour
{
    /// <summary>Luminance (0 to 1) from which a pixel starts to glow.</summary>
    [Serialized]
    public float Threshold { get; set; } = 0.9f;

    /// <summary>How strongly the glow is added back.</summary>
    [Serialized]
    public float Intensity { get; set; } = 0.6f;
}
