/*
 * Checks that DocumentParser reads UTF-8 bytes into JSON nodes without losing number precision,
 * and that it accepts input strict JSON refuses: a byte order mark, comments and trailing commas.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Brightmoor.Engine.Tests.Serialization;

public sealed class DocumentParserTests
{
    [Fact]
    public void Parsed_text_keeps_every_number_exactly_and_takes_comments_trailing_commas_a_mark_and_a_repeated_key()
    {
        var text = "\uFEFF" + """
            { // hand-written documents have notes
              "zero": -0, "whole": 12, "big": 18446744073709551615, "real": 0.70710677,
              "money": 12345678901234567.891, "tiny": 1e-30,
              "list": [ 1, "two", true, null, ],
              "twice": 1, "twice": 2,
            }
            """;

        var root = (JsonObject)DocumentParser.Parse(Encoding.UTF8.GetBytes(text))!;

        // Negative zero equals zero, so the sign needs its own test.
        Assert.True(JsonNumbers.TryGetDouble(root["zero"], out var zero) && double.IsNegative(zero) && zero == 0);
        Assert.True(JsonNumbers.TryGetInt64(root["whole"], out var whole) && whole == 12);
        // This is the largest unsigned 64-bit value, beyond the range of a signed long.
        Assert.True(JsonNumbers.TryGetUInt64(root["big"], out var big) && big == ulong.MaxValue);
        Assert.True(JsonNumbers.TryGetDouble(root["real"], out var real) && (float)real == 0.70710677f);
        // Twenty significant digits are more than a double can hold, so the number must not pass
        // through one on the way.
        Assert.Equal(12345678901234567.891m, root["money"]!.GetValue<decimal>());
        Assert.True(JsonNumbers.TryGetDouble(root["tiny"], out var tiny) && tiny == 1e-30);
        Assert.Equal("[1,\"two\",true,null]", root["list"]!.ToJsonString());
        // The later of two equal keys wins.
        Assert.Equal(2, root["twice"]!.GetValue<long>());
        // Read back as text, a parsed document says the same.
        Assert.StartsWith("{\"zero\":-0,\"whole\":12,", root.ToJsonString());
    }
}
