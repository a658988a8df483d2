using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// A rigid thing a figure holds or wears apart from its body (a sword in a hand, a shield on a forearm):
/// an object of its own under the bone, at <see cref="Offset"/> and <see cref="Turn"/> (Euler degrees) in the bone's space.
/// </summary>
public sealed record FigureAttachment(string Name, string Bone, Mesh Mesh, Material Material)
{
    public Vector3 Offset { get; init; }

    public Vector3 Turn { get; init; }
}
