using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// One more shape on a figure's skinned body, moving with one bone: a helmet crest, horns, a belt pouch,
/// claws. <see cref="Offset"/> is from the bone's joint in figure space at the bind pose (metres, +Z forward),
/// <see cref="Size"/> the full size, <see cref="Turn"/> Euler degrees.
/// </summary>
public sealed record FigurePart(string Bone, FigureShape Shape, Vector3 Offset, Vector3 Size, Color Color)
{
    public Vector3 Turn { get; init; }

    /// <summary>The outline of an <see cref="FigureShape.Extrusion"/>, in units of the part's size.</summary>
    public Vector2[] Outline { get; init; } = Array.Empty<Vector2>();
}
