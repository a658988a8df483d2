/*
 * Turns floats and doubles into JSON nodes and reads numbers back out of nodes. JSON has no
 * literal for NaN or the infinities, so the writing side stores those as one of three strings and
 * TryGetDouble accepts the same strings. The TryGet methods report failure with false instead of
 * throwing on a missing node or the wrong kind of value. They lean on each other: TryGetUInt64
 * falls back to TryGetInt64, which falls back to TryGetDouble.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>
/// Reads numbers from nodes that were either parsed from text or built in memory by the writer (a clone
/// never goes through text); an in-memory value only converts to the type it was made with.
/// </summary>
internal static class JsonNumbers
{
    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    /// <summary>
    /// The float is stored as a float, not widened first, so 0.1f is written as 0.1 and not as
    /// 0.10000000149011612.
    /// </summary>
    public static JsonNode Float(float value) =>
        float.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(NonFinite(value));

    public static JsonNode Double(double value) =>
        double.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(NonFinite(value));

    /// <summary>
    /// Expects a value that is not finite: once NaN is ruled out, the sign alone picks the
    /// infinity. Widening a float to double on the way in keeps NaN and both infinities.
    /// </summary>
    private static string NonFinite(double value) =>
        double.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity;

    public static bool TryGetDouble(JsonNode? node, out double number)
    {
        number = 0;
        if (node is not JsonValue value)
        {
            return false;
        }
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                // A node parsed from text normally converts here. The attempts below serve
                // in-memory values, which have to be asked for the type they hold: one made from
                // 2.5f fails as double and succeeds as float.
                if (value.TryGetValue(out number))
                {
                    return true;
                }
                if (value.TryGetValue(out float single))
                {
                    number = single;
                    return true;
                }
                if (value.TryGetValue(out long integer))
                {
                    number = integer;
                    return true;
                }
                if (value.TryGetValue(out ulong unsigned))
                {
                    number = unsigned;
                    return true;
                }
                if (value.TryGetValue(out int small))
                {
                    number = small;
                    return true;
                }
                if (value.TryGetValue(out decimal exact))
                {
                    number = (double)exact;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                switch (value.GetValue<string>())
                {
                    case NaN:
                        number = double.NaN;
                        return true;
                    case PositiveInfinity:
                        number = double.PositiveInfinity;
                        return true;
                    case NegativeInfinity:
                        number = double.NegativeInfinity;
                        return true;
                }
                return false;
            default:
                return false;
        }
    }

    public static bool TryGetInt64(JsonNode? node, out long number)
    {
        number = 0;
        // Strings are refused here, so "Infinity" and "NaN", which TryGetDouble accepts, do not
        // count as integers.
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }
        if (value.TryGetValue(out number))
        {
            return true;
        }
        if (value.TryGetValue(out int small))
        {
            number = small;
            return true;
        }
        if (value.TryGetValue(out ulong unsigned) && unsigned <= long.MaxValue)
        {
            number = (long)unsigned;
            return true;
        }
        // 3.0 is still a whole number; 3.5 is not.
        if (TryGetDouble(node, out var real) && Math.Floor(real) == real && real >= long.MinValue && real <= long.MaxValue)
        {
            number = (long)real;
            return true;
        }
        return false;
    }

    public static bool TryGetUInt64(JsonNode? node, out ulong number)
    {
        number = 0;
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }
        if (value.TryGetValue(out number))
        {
            return true;
        }
        // Reached when the node does not convert to ulong directly. An in-memory int 42 comes back
        // through TryGetInt64 as 42, while -1 is found there but fails the sign test.
        if (TryGetInt64(node, out var signed) && signed >= 0)
        {
            number = (ulong)signed;
            return true;
        }
        return false;
    }
}
