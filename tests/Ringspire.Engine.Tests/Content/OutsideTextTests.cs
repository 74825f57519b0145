/*
 * Checks the limits on texts that come from outside the engine. OutsideText.Cap cuts a long text
 * and logs one line, and Quote shortens a bad value for an error message. The later tests follow
 * the same cap into host messages and typed text. Tests that read the log swap the shared Log.Sink
 * for a list and put the old one back in a finally block, so a failed assertion cannot leave it
 * behind.
 */
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.Content;

public sealed class OutsideTextTests
{
    private const int Max = OutsideText.MaxLength;

    /// <summary>
    /// An emoji takes two chars. After Max - 1 letters the cut would fall between its halves, so it
    /// is dropped and the result is one char short; after Max - 2 it fits exactly.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "", "" },
        { "short", "short" },
        { new string('a', Max), new string('a', Max) },
        { new string('a', Max + 1), new string('a', Max) },
        { new string('b', 10 * 1024 * 1024), new string('b', Max) },
        // A surrogate pair across the cut goes whole, never half of it.
        { new string('c', Max - 1) + "😀tail", new string('c', Max - 1) },
        { new string('c', Max - 2) + "😀tail", new string('c', Max - 2) + "😀" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_from_outside_is_cut_to_the_cap_with_one_line_naming_where_it_came_from(string text, string expected)
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = new ListSink(lines);
        try
        {
            Assert.Equal(expected, OutsideText.Cap(text, "the test"));
        }
        finally
        {
            Log.Sink = sink;
        }
        // The line gives the length before the cut, and a text of exactly Max characters logs
        // nothing.
        if (text.Length <= Max) Assert.Empty(lines);
        else Assert.Equal($"the test: a text of {text.Length} characters was cut to the first {Max}", Assert.Single(lines));
    }

    /// <summary>
    /// The ellipsis comes on top of the 200 characters and appears only if something was dropped,
    /// so 201 is the first length to get it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(200, 200, false)]
    [InlineData(201, 200, true)]
    [InlineData(100_000, 200, true)]
    public void An_error_quotes_at_most_200_characters_of_a_bad_value(int length, int kept, bool marked)
    {
        var quoted = OutsideText.Quote(new string('x', length));
        Assert.Equal(kept, quoted.Count(c => c == 'x'));
        Assert.Equal(marked, quoted.EndsWith('…'));
    }

    [Fact]
    public void A_message_from_the_host_reaches_its_receiver_cut_to_the_cap()
    {
        using var t = new TestRuntime();
        var receiver = new SceneObject("PlatformToNexa").AddComponent<Receiver>();

        Assert.True(t.Runtime.Messages.Send("PlatformToNexa", "Receive", new string('m', 1_000_000)));
        Assert.True(t.Runtime.Messages.Send("PlatformToNexa", "Receive", "103:1"));

        // The short message arrives whole with its 5 characters.
        Assert.Equal([Max, 5], receiver.Lengths);
    }

    /// <summary>
    /// A field limit of 0 means no limit of its own, and one above Max still yields to the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 10_000, Max, true)]
    [InlineData(10, 10_000, 10, false)]
    [InlineData(Max + 500, 10_000, Max, true)]
    [InlineData(0, 100, 100, false)]
    public void Typed_text_is_kept_to_the_fields_own_limit_and_never_past_the_cap(int fieldLimit, int typed, int kept, bool logged)
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = new ListSink(lines);
        var buffer = new TextEditBuffer { CharacterLimit = fieldLimit };
        try
        {
            buffer.Insert(new string('k', typed));
            // Three edits in a row may go past the cap, yet the notice is expected only once per
            // buffer.
            buffer.Insert("more");
            buffer.SetText(new string('s', typed));
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Equal(kept, buffer.Text.Length);
        Assert.Equal(logged ? 1 : 0, lines.Count(l => l.Contains($"typed text is kept to {Max} characters")));
    }

    private sealed class Receiver : Component
    {
        public readonly List<int> Lengths = new();

        public void Receive(string message) => Lengths.Add(message.Length);
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }
}
