/*
 * Checks JsonText on small classes with public fields: the exact text it writes, what it reads
 * back, and how it rejects bad input. FromJson reports every malformed sample here with
 * JsonTextException, and TryFromJson returns false for the same samples.
 */
using QVPlay.Engine.Json;

namespace QVPlay.Engine.Tests.Json;

#pragma warning disable IDE1006 // the field names are the JSON keys under test

public sealed class JsonTextTests
{
    public sealed class Version
    {
        public string key = "";
        public int value;
    }

    public sealed class VersionList
    {
        public List<Version> QVVerList = new();
    }

    public sealed class Record
    {
        public byte[] study_ver = Array.Empty<byte>();
        public string homePage = "default";
        public float rate;
        public int[] difficulty_score = new int[6];
        /// <summary>
        /// Private, so it must not appear in the output; only public fields are written.
        /// </summary>
        int _hidden = 5;
        public int Hidden() => _hidden;
    }

    [Fact]
    public void Public_fields_round_trip_by_name_and_pretty_printing_indents()
    {
        var list = new VersionList { QVVerList = { new Version { key = "Piano/0001", value = 3 }, new Version { key = "곡", value = 1 } } };

        var compact = JsonText.ToJson(list, pretty: false);
        var pretty = JsonText.ToJson(list, pretty: true);

        Assert.Equal("{\"QVVerList\":[{\"key\":\"Piano/0001\",\"value\":3},{\"key\":\"곡\",\"value\":1}]}", compact);
        // The first level is indented by four spaces after a plain line feed.
        Assert.Contains("\n    \"QVVerList\": [", pretty);
        var back = JsonText.FromJson<VersionList>(pretty);
        Assert.Equal(["Piano/0001", "곡"], back.QVVerList.Select(v => v.key));
        Assert.Equal([3, 1], back.QVVerList.Select(v => v.value));
    }

    [Fact]
    public void Byte_arrays_are_number_arrays_and_missing_or_unknown_fields_are_tolerated()
    {
        var json = JsonText.ToJson(new Record { study_ver = [1, 2, 250] });
        Assert.Contains("\"study_ver\":[1,2,250]", json);
        Assert.DoesNotContain("_hidden", json);

        // homePage and difficulty_score are absent, so they keep their initial values, "default"
        // and six elements. The unknown "extra" is skipped although it holds a nested object.
        var r = JsonText.FromJson<Record>("{\"study_ver\":[4,5],\"extra\":{\"a\":1},\"rate\":0.5}");
        Assert.Equal(new byte[] { 4, 5 }, r.study_ver);
        Assert.Equal("default", r.homePage);
        Assert.Equal(0.5f, r.rate);
        Assert.Equal(6, r.difficulty_score.Length);
    }

    /// <summary>
    /// Covers empty, cut off, wrongly typed and non-JSON text. "null" is valid JSON but is refused
    /// as well, so a caller of FromJson gets an exception here and not a null list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"QVVerList\":[{\"key\":\"a\",\"value\":")]
    [InlineData("{\"QVVerList\":[{\"key\":1,\"value\":\"x\"}]}")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void Malformed_text_throws_the_one_documented_exception(string text)
    {
        Assert.Throws<JsonTextException>(() => JsonText.FromJson<VersionList>(text));
        Assert.False(JsonText.TryFromJson<VersionList>(text, out _));
    }

    /// <summary>
    /// 255 is the largest byte; 256 must be refused, not wrapped round to 0.
    /// </summary>
    [Fact]
    public void A_byte_out_of_range_is_malformed()
    {
        Assert.Throws<JsonTextException>(() => JsonText.FromJson<Record>("{\"study_ver\":[1,256]}"));
    }
}
