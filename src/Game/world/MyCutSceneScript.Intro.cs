using System.Numerics;

namespace Brightmoor;

public partial class MyCutSceneScript
{
    /// <summary>
    /// Samples the one Bézier curve whose control points are <paramref name="arrayToCurve"/>: the number of
    /// points times the rounded smoothness (at least 1) samples, the first and last exactly the end points.
    /// </summary>
    public static Vector3[] MakeSmoothCurve(Vector3[] arrayToCurve, float smoothness)
    {
        if (arrayToCurve is null || arrayToCurve.Length == 0)
        {
            return Array.Empty<Vector3>();
        }
        smoothness = Math.Max(smoothness, 1f);
        var n = arrayToCurve.Length;
        var count = n * (int)MathF.Round(smoothness, MidpointRounding.ToEven);
        var curve = new Vector3[count];
        var points = new Vector3[n];
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0f : i / (float)(count - 1);
            Array.Copy(arrayToCurve, points, n);
            for (var j = n - 1; j > 0; j--)
            {
                for (var k = 0; k < j; k++)
                {
                    points[k] = (1f - t) * points[k] + t * points[k + 1];
                }
            }
            curve[i] = points[0];
        }
        return curve;
    }
}
