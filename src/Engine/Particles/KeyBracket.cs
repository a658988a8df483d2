namespace Brightmoor.Engine;

/// <summary>Finds the two keys of a curve on either side of a time, for blending between them.</summary>
internal static class KeyBracket
{
    /// <summary>
    /// The key at or before <paramref name="t"/> (returned) and the one at or after it
    /// (<paramref name="high"/>), with how far <paramref name="t"/> lies between them from 0 to 1. Before the
    /// first key or after the last, both are that key. Keys may be in any order; the list must not be empty.
    /// </summary>
    public static int Find<T>(List<T> keys, float t, Func<T, float> timeOf, out int high, out float fraction)
    {
        // A scan, not a search: the lists are short and need not be sorted.
        int below = -1, above = -1;
        for (var i = 0; i < keys.Count; i++)
        {
            var time = timeOf(keys[i]);
            if (time <= t && (below < 0 || time >= timeOf(keys[below])))
            {
                below = i;
            }
            if (time >= t && (above < 0 || time < timeOf(keys[above])))
            {
                above = i;
            }
        }
        fraction = 0f;
        if (below < 0)
        {
            high = above;
            return above;
        }
        if (above < 0 || timeOf(keys[above]) <= timeOf(keys[below]))
        {
            high = below;
            return below;
        }
        high = above;
        var lowTime = timeOf(keys[below]);
        fraction = (t - lowTime) / (timeOf(keys[above]) - lowTime);
        return below;
    }
}
