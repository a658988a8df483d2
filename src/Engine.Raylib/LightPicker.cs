using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>Chooses the point lights a renderer gets: those that shine on its layer and reach its box, nearest first.</summary>
internal static class LightPicker
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// Writes into <paramref name="chosen"/> the indices of up to its length of lights, nearest first, and
    /// returns how many. Distance is measured to the box, not its centre, so a light near the edge of a
    /// wide ground still lights it.
    /// </summary>
    public static int PickPointLights(ReadOnlySpan<PointLightData> lights, Bounds bounds, int layer, Span<int> chosen)
    {
        Span<float> distances = stackalloc float[chosen.Length];
        var count = 0;
        var layerBit = layer is >= 0 and < 32 ? 1 << layer : 0;
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if ((light.CullingMask & layerBit) == 0 || !(light.Range > 0f))
            {
                continue;
            }
            var closest = Vector3.Clamp(light.Position, Vector3.Min(min, max), Vector3.Max(min, max));
            var distanceSquared = Vector3.DistanceSquared(light.Position, closest);
            if (distanceSquared >= light.Range * light.Range)
            {
                continue;
            }
            // Insertion into the short sorted list; a light further than all kept ones falls off the end.
            var at = count;
            while (at > 0 && distances[at - 1] > distanceSquared)
            {
                at--;
            }
            if (at >= chosen.Length)
            {
                continue;
            }
            var last = Math.Min(count, chosen.Length - 1);
            for (var j = last; j > at; j--)
            {
                distances[j] = distances[j - 1];
                chosen[j] = chosen[j - 1];
            }
            distances[at] = distanceSquared;
            chosen[at] = i;
            count = Math.Min(count + 1, chosen.Length);
        }
        return count;
    }
}
