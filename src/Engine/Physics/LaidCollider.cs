using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A body's collider as one sync left it: its box, its body's pending move, its rank and whether it takes part this
/// step, with what the pair search asks of the other side (its body, layer, whether a trigger), so looking at a
/// neighbour reads this array instead of the neighbour's body, object and transform.
/// </summary>
internal readonly struct LaidCollider(Collider collider, Vector3 min, Vector3 max, Vector3 offset, int rank, bool live,
    Rigidbody body, Transform bodyTransform, bool bodyParented, int layer, bool isTrigger)
{
    public readonly Collider Collider = collider;
    public readonly Vector3 Min = min;
    public readonly Vector3 Max = max;
    public readonly Vector3 Offset = offset;
    public readonly int Rank = rank;
    public readonly bool Live = live;
    public readonly bool BodyParented = bodyParented;
    public readonly bool IsTrigger = isTrigger;
    public readonly int Layer = layer;
    public readonly Rigidbody Body = body;
    public readonly Transform BodyTransform = bodyTransform;
}
