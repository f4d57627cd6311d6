using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>Where the program finds its content: beside a published binary, inside a macOS app
/// bundle, or in the repository above a build's output.</summary>
public sealed class ContentLocationTests
{
    [Theory]
    // folders holding content/scenes (';'-separated), the program's folder, the content found
    [InlineData("game/content", "game", "game/content")]
    [InlineData("Zorbel.app/Contents/Resources/content", "Zorbel.app/Contents/MacOS", "Zorbel.app/Contents/Resources/content")]
    [InlineData("repo/content", "repo/src/Game/bin/Release/net10.0", "repo/content")]
    [InlineData("Zorbel.app/Contents/MacOS/content;Zorbel.app/Contents/Resources/content", "Zorbel.app/Contents/MacOS", "Zorbel.app/Contents/MacOS/content")]
    [InlineData("repo/content;Zorbel.app/Contents/Resources/content", "Zorbel.app/Contents/MacOS", "Zorbel.app/Contents/Resources/content")]
    [InlineData("repo/content", "repo/out/linux-x64", "repo/content")]
    [InlineData("", "game", "game/content")]
    public void The_content_with_scenes_nearest_the_program_is_found(string withScenes, string program, string expected)
    {
        var top = Directory.CreateTempSubdirectory("zorbel-locate-").FullName;
        try
        {
            foreach (var c in withScenes.Split(';', StringSplitOptions.RemoveEmptyEntries))
                Directory.CreateDirectory(Path.Combine(top, c, "scenes"));
            // A content folder without scenes on the way is passed over.
            Directory.CreateDirectory(Path.Combine(top, program, "..", "content"));
            Directory.CreateDirectory(Path.Combine(top, program));
            var found = ContentStore.Find(Path.Combine(top, program));
            Assert.Equal(Path.GetFullPath(Path.Combine(top, expected)), Path.GetFullPath(found));
        }
        finally { Directory.Delete(top, recursive: true); }
    }
}
