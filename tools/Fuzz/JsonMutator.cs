using System.Text;
using System.Text.Json;

namespace Ringspire.Fuzz;

/// <summary>
/// Damages a JSON document the way real files get damaged and hostile ones are made: a value, a
/// member name or a whole container replaced by a nasty value, members added, the text cut short,
/// bytes flipped, bytes that are not UTF-8 put in.
/// </summary>
internal static class JsonMutator
{
    private readonly record struct Span(int Start, int End, bool IsName);

    /// <summary>Only values replaced: the document mostly stays JSON, so its reader gets past parsing.</summary>
    public static byte[] MutateValues(string json, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var values = Tokens(bytes).Where(s => !s.IsName).ToList();
        return values.Count == 0 ? bytes : Replace(bytes, values[random.Next(values.Count)], Nasty.Value(random));
    }

    public static byte[] Mutate(string json, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++) bytes = MutateOnce(bytes, random);
        return bytes;
    }

    private static byte[] MutateOnce(byte[] bytes, Random random)
    {
        var spans = Tokens(bytes);
        var op = random.Next(100);
        if (spans.Count > 0 && op < 55)
        {
            var values = spans.Where(s => !s.IsName).ToList();
            if (values.Count > 0) return Replace(bytes, values[random.Next(values.Count)], Nasty.Value(random));
        }
        if (spans.Count > 0 && op < 65)
        {
            var names = spans.Where(s => s.IsName).ToList();
            if (names.Count > 0) return Replace(bytes, names[random.Next(names.Count)], random.Next(2) == 0 ? "\"\\ud800\"" : "\"" + Nasty.RandomText(random, random.Next(0, 12)) + "\"");
        }
        if (op < 72)
        {
            // A member more in the first object.
            var brace = Array.IndexOf(bytes, (byte)'{');
            if (brace >= 0) return Insert(bytes, brace + 1, Encoding.UTF8.GetBytes("\"" + Nasty.RandomText(random, 6) + "\":" + Nasty.Value(random) + ","));
        }
        return random.Next(6) switch
        {
            0 => bytes[..random.Next(bytes.Length + 1)],
            1 => FlipByte(bytes, random),
            2 => Insert(bytes, random.Next(bytes.Length + 1), random.Next(3) switch { 0 => [0xFF], 1 => [0xC3, 0x28], _ => [0xED, 0xA0, 0x80] }),
            3 => [.. bytes, .. bytes.AsSpan(0, random.Next(bytes.Length + 1))],
            4 => [0xEF, 0xBB, 0xBF, .. bytes],
            _ => Encoding.UTF8.GetBytes(Nasty.Value(random)),
        };
    }

    /// <summary>The byte spans of every value, member name and container in the document (as far as it parses).</summary>
    private static List<Span> Tokens(byte[] bytes)
    {
        var spans = new List<Span>();
        var open = new Stack<int>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                var start = (int)reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Push(start);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        if (open.Count > 0) spans.Add(new Span(open.Pop(), start + 1, false));
                        break;
                    case JsonTokenType.PropertyName:
                        spans.Add(new Span(start, start + reader.ValueSpan.Length + 2, true));
                        break;
                    case JsonTokenType.String:
                        spans.Add(new Span(start, start + reader.ValueSpan.Length + 2, false));
                        break;
                    case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null:
                        spans.Add(new Span(start, start + reader.ValueSpan.Length, false));
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Damaged by an earlier round: the spans found so far will do.
        }
        return spans;
    }

    private static byte[] Replace(byte[] bytes, Span span, string text) =>
        [.. bytes.AsSpan(0, span.Start), .. Encoding.UTF8.GetBytes(text), .. bytes.AsSpan(span.End)];

    private static byte[] Insert(byte[] bytes, int at, byte[] inserted) => [.. bytes.AsSpan(0, at), .. inserted, .. bytes.AsSpan(at)];

    private static byte[] FlipByte(byte[] bytes, Random random)
    {
        if (bytes.Length == 0) return bytes;
        var copy = (byte[])bytes.Clone();
        copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }
}
