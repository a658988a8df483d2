using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Where two colliders touch. <see cref="Normal"/> points away from <see cref="OtherCollider"/> towards
/// <see cref="ThisCollider"/>; <see cref="Separation"/> is negative while they overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
