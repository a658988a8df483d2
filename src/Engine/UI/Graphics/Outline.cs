using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>Draws the graphic on its object four more times, shifted and in <see cref="EffectColor"/>, beneath it. Switch it with <see cref="Behaviour.Enabled"/>.</summary>
public sealed class Outline : UIBehaviour
{
    [Serialized]
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shift in canvas units.</summary>
    [Serialized]
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    [Serialized]
    public bool UseGraphicAlpha { get; set; } = true;
}
