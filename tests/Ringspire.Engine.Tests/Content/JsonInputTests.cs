/*
 * Checks that JsonInput finds badly encoded texts while parsing and not later, when some caller
 * reads the value. The same document goes in as a node, as a document and as UTF-8 bytes, and the
 * outcome has to agree. Failures name the place of the broken text, counted from 1 at its opening
 * quote. The LeftToReader mode turns this off, so that a caller can pass over single bad values
 * with TryGetName and TryGetText.
 */
using System.Text;
using System.Text.Json;
using Ringspire.Engine.Content;

namespace Ringspire.Engine.Tests.Content;

public sealed class JsonInputTests
{
    /// <summary>Texts the platform's parser takes in, only to throw later when a value is read.</summary>
    public static TheoryData<string, string> BrokenTexts => new()
    {
        { """{"a":"\ud800"}""", "a text at character 6 holds an unpaired surrogate escape" },
        { """{"a":"x\udfffy"}""", "a text at character 6 holds an unpaired surrogate escape" },
        { """{"a":"\udc00\ud800"}""", "a text at character 6" },
        { """{"a":"\ud800\u0041"}""", "a text at character 6" },
        { """{"\ud83d":1}""", "a field name at character 2" },
        { """[1, {"deep": [["ok", "\uDBFF"]]}]""", "a text at character 22" },
        { "{\n  \"a\": 1,\n  \"b\": \"\\ud800\"\n}", "a text at line 3, character 8" },
        { "{\"é\": \"ü\", \"b\": \"\\ud800\"}", "a text at character 17" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_broken_text_fails_the_whole_document_at_once_saying_where(string json, string where)
    {
        var asNode = Assert.Throws<JsonTextException>(() => JsonInput.ParseNode(json, JsonInput.Relaxed));
        Assert.Contains(where, asNode.Message);
        var asDocument = Assert.Throws<JsonTextException>(() => JsonInput.ParseDocument(json, JsonInput.Relaxed));
        Assert.Equal(asNode.Message, asDocument.Message);
        var asBytes = Assert.Throws<JsonTextException>(() => JsonInput.ParseDocument(Encoding.UTF8.GetBytes(json), JsonInput.Relaxed));
        // Equal messages mean the byte form also has to report its position in characters.
        Assert.Equal(asNode.Message, asBytes.Message);
    }

    /// <summary>
    /// 0xFF never occurs in UTF-8, 0xC3 must be followed by a continuation byte but meets a quote,
    /// and ED A0 80 would encode the lone surrogate U+D800, which UTF-8 forbids.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'[', (byte)'"', 0xFF, (byte)'"', (byte)']' }, "a text at character 2 holds bytes that are not UTF-8")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "a field name at character 2 holds bytes that are not UTF-8")]
    [InlineData(new byte[] { (byte)'[', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)']' }, "a text at character 2 holds bytes that are not UTF-8")]
    public void Bytes_that_are_not_utf8_fail_the_document(byte[] json, string problem)
    {
        var e = Assert.Throws<JsonTextException>(() => JsonInput.ParseDocument(json, default));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// An escaped U+FFFD is a legitimate text, so a check that looks for replacement characters
    /// after decoding would wrongly refuse it.
    /// </summary>
    [Theory]
    [InlineData("""{"a":"\ud83d\ude00"}""", "\U0001F600")]
    [InlineData("""{"a":"😀"}""", "\U0001F600")]
    [InlineData("""{"a":"tab\tand \"quote\" \\ \/ \u00e9"}""", "tab\tand \"quote\" \\ / é")]
    [InlineData("""{"a":"\uFFFD"}""", "\uFFFD")]
    [InlineData("{\"a\":\"ok\" /* \\ud800 in a comment is no text */}", "ok")]
    public void Well_formed_texts_read_as_they_are(string json, string expected)
    {
        Assert.Equal(expected, JsonInput.ParseNode(json, JsonInput.Relaxed)!["a"]!.GetValue<string>());
        using var doc = JsonInput.ParseDocument(json, JsonInput.Relaxed);
        Assert.Equal(expected, doc.RootElement.GetProperty("a").GetString());
    }

    [Theory]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":1 // note\n}")]
    public void The_relaxed_options_allow_comments_and_trailing_commas_the_strict_ones_do_not(string json)
    {
        Assert.Equal(1, JsonInput.ParseNode(json, JsonInput.Relaxed)!["a"]!.GetValue<int>());
        Assert.ThrowsAny<JsonException>(() => JsonInput.ParseNode(json, JsonInput.Strict));
    }

    [Theory]
    [InlineData("""{"a":1,"a":2}""")]
    [InlineData("""{"a":"\x"}""")]
    [InlineData("""{"a":"\u12"}""")]
    [InlineData("""{"a":1""")]
    [InlineData("")]
    public void Other_broken_json_fails_as_json(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonInput.ParseNode(json, JsonInput.Strict));
        Assert.ThrowsAny<JsonException>(() => JsonInput.ParseDocument(json, JsonInput.Strict));
    }

    [Fact]
    public void Left_to_the_reader_only_the_broken_values_fail_one_by_one()
    {
        var json = Encoding.UTF8.GetBytes("""{"good":"Ann","bad":"\ud800","\udc00":"x"}""");

        // Parsing succeeds here despite two broken texts; each one surfaces only when it is asked
        // for.
        using var doc = JsonInput.ParseDocument(json, default, JsonInput.BrokenText.LeftToReader);

        var read = new List<string>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            var name = JsonInput.TryGetName(property, out var n) ? n : "<bad name>";
            read.Add(name + "=" + (JsonInput.TryGetText(property.Value, out var text) ? text : "<bad text>"));
        }
        Assert.Equal(["good=Ann", "bad=<bad text>", "<bad name>=x"], read);
        // A value that is no string gives false and does not throw.
        Assert.False(JsonInput.TryGetText(doc.RootElement, out _));
    }

    [Fact]
    public void A_byte_order_mark_is_skipped()
    {
        // EF BB BF is the UTF-8 byte order mark, which the platform's parser refuses when it is
        // given raw bytes.
        byte[] json = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"a":"b"}""")];
        using var doc = JsonInput.ParseDocument(json, default);
        Assert.Equal("b", doc.RootElement.GetProperty("a").GetString());
    }
}
