/*
 * Checks JSON writing and reading through JsonRecords on a record that holds a list of records and
 * a class with public fields. FromJson reports bad text by throwing, while TryFromJson turns the
 * same failures into false and a null value.
 */
using System.Text.Json;
using Fusewick.Platform.Serialization;

namespace Fusewick.Platform.Tests;

public sealed class JsonRecordsTests
{
    public sealed record Progress(int Level, string Name, List<Medal> Medals, Settings Options);

    public sealed record Medal(string Id, float Time);

    /// <summary>
    /// A plain class has no value equality, so the round trip compares its members one by one.
    /// System.Text.Json skips public fields by default, which makes Volume and Muted the members
    /// most easily lost.
    /// </summary>
    public sealed class Settings
    {
        public int Volume;
        public bool Muted;

        public List<string> Tags { get; set; } = [];
    }

    /// <summary>
    /// The accented letter and the inner quotes make the name depend on correct escaping both ways.
    /// </summary>
    private static Progress Sample() => new(
        7,
        "Zoë \"the\" player",
        [new Medal("gold", 12.5f), new Medal("bronze", 99.25f)],
        new Settings { Volume = 4, Muted = true, Tags = ["a", "b"] });

    [Fact]
    public void A_nested_record_with_lists_and_fields_round_trips()
    {
        Progress original = Sample();

        Progress? copy = JsonRecords.FromJson<Progress>(JsonRecords.ToJson(original));

        Assert.NotNull(copy);
        Assert.Equal(7, copy.Level);
        Assert.Equal(original.Name, copy.Name);
        // Medal is a record, so the two lists match by value although their elements are different
        // objects.
        Assert.Equal(original.Medals, copy.Medals);
        Assert.Equal(4, copy.Options.Volume);
        Assert.True(copy.Options.Muted);
        Assert.Equal(["a", "b"], copy.Options.Tags);
    }

    [Fact]
    public void Output_is_compact_and_includes_public_fields()
    {
        string json = JsonRecords.ToJson(Sample());

        Assert.DoesNotContain('\n', json);
        // Works as a spacing check only while no string in the sample holds a colon followed by a
        // space.
        Assert.DoesNotContain(": ", json);
        Assert.Contains("\"Volume\":4", json);
        Assert.Contains("\"Muted\":true", json);
    }

    /// <summary>
    /// The cases are empty text, a cut-off object, a wrong value type, an array in place of an
    /// object, and a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"Level\":\"seven\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"Level\":1,}")]
    public void Bad_text_throws_JsonException_and_TryFromJson_returns_false(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which the parser may throw for
        // malformed text.
        Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJson<Progress>(json));
        Assert.False(JsonRecords.TryFromJson(json, out Progress? value));
        Assert.Null(value);
    }

    [Fact]
    public void TryFromJson_gives_the_value_for_good_text_and_false_for_a_json_null()
    {
        Assert.True(JsonRecords.TryFromJson(JsonRecords.ToJson(new Medal("silver", 3f)), out Medal? medal));
        Assert.Equal(new Medal("silver", 3f), medal);

        // The text is valid JSON, but it yields no object, so it counts as a failure here.
        Assert.False(JsonRecords.TryFromJson("null", out Medal? none));
        Assert.Null(none);
    }
}
