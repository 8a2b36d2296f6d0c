/*
 * Checks how JsonRecord writes and reads plain public fields, and how it repairs bytes that are
 * not valid UTF-8. Swatch is the record used for all parsing and writing; the repair test works on
 * raw bytes alone.
 */
using System.Text.Json;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

public class JsonRecordTests
{
    /// <summary>
    /// Satin is second but has the value 2, so writing its position instead of its value would give
    /// 1 and fail.
    /// </summary>
    public enum Finish { Matte, Satin = 2, Gloss }

    /// <summary>Fields declared out of alphabetical order, so a sorted writer would show.</summary>
    public sealed class Swatch
    {
        public float gloss;
        public int layers;
        public Finish finish;
        public bool metallic;
    }

    [Fact]
    public void A_record_round_trips_in_declaration_order_with_enums_as_numbers()
    {
        var s = new Swatch { gloss = 0.1f, layers = -3, finish = Finish.Satin, metallic = true };

        // Pretty printing may use the platform's line ending, so it is made uniform before the
        // exact comparison.
        var json = JsonRecord.ToJson(s).Replace("\r\n", "\n");
        Assert.Equal("{\n    \"gloss\": 0.1,\n    \"layers\": -3,\n    \"finish\": 2,\n    \"metallic\": true\n}", json);
        Assert.Equal("{\"gloss\":0.1,\"layers\":-3,\"finish\":2,\"metallic\":true}", JsonRecord.ToJson(s, prettyPrint: false));

        var back = JsonRecord.FromJson<Swatch>(json);
        Assert.Equal(0.1f, back.gloss);
        Assert.Equal(-3, back.layers);
        Assert.Equal(Finish.Satin, back.finish);
        Assert.True(back.metallic);
    }

    [Fact]
    public void Missing_keys_leave_zero_and_unknown_keys_are_ignored()
    {
        // The nested object and its array must be skipped whole for the reader to reach the keys
        // after them.
        var r = JsonRecord.FromJson<Swatch>("{\"layers\": 5, \"owner\": {\"name\": \"x\", \"tags\": [1, 2]}, \"extra\": null}");

        Assert.Equal(5, r.layers);
        Assert.Equal(0f, r.gloss);
        Assert.Equal(Finish.Matte, r.finish);
        Assert.False(r.metallic);
    }

    [Theory]
    [InlineData("{\"layers\": \"3\"}")]
    [InlineData("{\"layers\": 1.5}")]
    [InlineData("{\"gloss\": \"bright\"}")]
    [InlineData("{\"metallic\": 1}")]
    [InlineData("{\"finish\": \"Satin\"}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"layers\": 3,}")]
    [InlineData("not json")]
    public void Values_of_the_wrong_kind_throw_JsonException(string json)
    {
        // ThrowsAny also accepts subclasses of JsonException, which System.Text.Json throws for
        // malformed text.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.FromJson<Swatch>(json));
    }

    /// <summary>
    /// A firstBad of -1 marks valid input. In 22 61 C0 AF 22 the first two bytes are good, so the
    /// offset is 2, and C0 and AF each become one U+FFFD. The cut-short E2 82 becomes a single one,
    /// and no closing quote is added.
    /// </summary>
    [Theory]
    [InlineData("7B 22 61 22 3A 31 7D", -1, "{\"a\":1}")] // valid: left alone
    [InlineData("E2 82 AC 22", -1, "\u20AC\"")] // a whole three-byte sequence is valid
    [InlineData("22 FF FE 22", 1, "\"\uFFFD\uFFFD\"")]
    [InlineData("22 61 C0 AF 22", 2, "\"a\uFFFD\uFFFD\"")] // overlong
    [InlineData("22 ED A0 80 22", 1, "\"\uFFFD\uFFFD\uFFFD\"")] // a surrogate
    [InlineData("22 61 E2 82", 2, "\"a\uFFFD")] // cut short at the end
    public void Text_that_is_not_UTF8_is_repaired_with_the_offset_of_its_first_bad_byte(string hex, int firstBad, string repaired)
    {
        var result = JsonRecord.RepairUtf8(Convert.FromHexString(hex.Replace(" ", "")));

        if (firstBad < 0)
        {
            // Null means nothing needed repair, so the caller can keep its own bytes.
            Assert.Null(result);
            return;
        }
        Assert.Equal(firstBad, result.Value.firstBad);
        Assert.Equal(repaired, System.Text.Encoding.UTF8.GetString(result.Value.bytes));
    }
}
