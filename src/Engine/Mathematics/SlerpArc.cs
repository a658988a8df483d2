using System.Numerics;
using System.Runtime.Intrinsics;

namespace Brightmoor.Engine;

/// <summary>
/// The turn from one rotation to another with its angle worked out once, so each point along it costs two sines
/// instead of an arc cosine and three: <see cref="At"/> gives the same bits as <see cref="Quaternion.Slerp"/> of the
/// two ends. Immutable, so one can be shared between readers and swapped whole when its ends change.
/// </summary>
internal sealed class SlerpArc
{
    private const float Epsilon = 1e-6f;
    private readonly Quaternion from;
    private readonly Quaternion to;
    private readonly float omega;
    private readonly float inverseSine;
    private readonly float sign;
    private readonly bool near;

    public SlerpArc(Quaternion from, Quaternion to)
    {
        this.from = from;
        this.to = to;
        var cos = Quaternion.Dot(from, to);
        sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        near = cos > 1f - Epsilon;
        if (!near)
        {
            omega = MathF.Acos(cos);
            inverseSine = 1f / MathF.Sin(omega);
        }
    }

    /// <summary>Whether this arc runs between exactly these two rotations, bit for bit.</summary>
    public bool Joins(Quaternion a, Quaternion b) =>
        a.AsVector128().AsInt32() == from.AsVector128().AsInt32() && b.AsVector128().AsInt32() == to.AsVector128().AsInt32();

    public Quaternion At(float amount)
    {
        float s1, s2;
        if (near)
        {
            s1 = 1f - amount;
            s2 = amount * sign;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * omega) * inverseSine;
            s2 = MathF.Sin(amount * omega) * inverseSine * sign;
        }
        return (from * s1) + (to * s2);
    }
}
