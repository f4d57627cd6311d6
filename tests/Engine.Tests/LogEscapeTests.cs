using Xunit;

namespace Zorbel.Engine.Tests;

public sealed class LogEscapeTests
{
    [Theory]
    [InlineData("plain words, a path /tmp/x and ünïcödé", "plain words, a path /tmp/x and ünïcödé")]
    [InlineData("two\nlines", "two\nlines")]
    [InlineData("\u001b]0;title\u0007\u001b[2J", "\\x1B]0;title\\x07\\x1B[2J")]
    [InlineData("a\rb\tc\0d\u007f", "a\\x0Db\\x09c\\x00d\\x7F")]
    [InlineData("c1 \u009b2J", "c1 \\x9B2J")]
    [InlineData("turned \u202Eabc\u2066 \u2028", "turned \\u202Eabc\\u2066 \\u2028")]
    public void Every_control_character_but_the_line_break_is_written_escaped(string message, string written)
    {
        var seen = new List<string>();
        Action<string> listen = seen.Add;
        Log.Written += listen;
        var old = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        try { Log.Write(message); }
        finally { Console.SetError(old); Log.Written -= listen; }
        Assert.Equal([written], seen);
        Assert.Equal(written + Environment.NewLine, stderr.ToString());
    }
}
