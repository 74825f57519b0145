/*
 * Checks that text passed to the log cannot break a line or smuggle in terminal control codes, by
 * swapping the static sink for one that collects the written messages.
 */
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Tests.Logging;

public sealed class LogTests
{
    [Theory]
    [InlineData("plain text, ünïcode 中文", "plain text, ünïcode 中文")]
    [InlineData("1\n[error] fake line", "1\\n[error] fake line")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 esc\u001b[31m del\u007f c1\u0085", "bell\\u0007 esc\\u001b[31m del\\u007f c1\\u0085")]
    [InlineData("sep\u2028par\u2029", "sep\\u2028par\\u2029")]
    public void Control_characters_are_escaped_in_every_line(string message, string expected)
    {
        // The sink is static, so it is put back in the finally block even when an assertion fails.
        var previous = Log.Sink;
        var sink = new Lines();
        Log.Sink = sink;
        try
        {
            Log.Enabled = true;
            Log.Warning(message);
            Log.ContentError(message);

            Assert.Equal([expected, "content: " + expected], sink.Written);
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    private sealed class Lines : ILogSink
    {
        public readonly List<string> Written = new();
        public void Write(LogLevel level, string message) => Written.Add(message);
    }
}
