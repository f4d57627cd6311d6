using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>The quick display check reads only the local forms of DISPLAY; every other form goes to SDL.</summary>
public sealed class DisplayFormTests
{
    [Theory]
    [InlineData(":0", "0")]
    [InlineData(":70", "70")]
    [InlineData(":1.0", "1")]
    [InlineData("unix:12", "12")]
    [InlineData("unix:3.1", "3")]
    [InlineData("localhost:0", null)]
    [InlineData("host.example:10.0", null)]
    [InlineData("/tmp/launch-abc/org.xquartz:0", null)]
    [InlineData(":", null)]
    [InlineData(":0.", null)]
    [InlineData(":a", null)]
    [InlineData(":0/../../etc", null)]
    [InlineData("", null)]
    public void Only_a_local_display_number_is_taken(string display, string? number) =>
        Assert.Equal(number, DisplayProbe.LocalDisplayNumber(display));
}
