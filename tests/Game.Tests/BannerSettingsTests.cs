using Xunit;

namespace Zorbel.Tests;

public class BannerSettingsTests
{
    [Theory]
    [InlineData("v1\nad,http://p/a.png,http://l/x\n", "http://p/a.png", "http://l/x")]
    [InlineData("v1\r\nad,http://p/a.png,http://l/x\r\n", "http://p/a.png", "http://l/x")]
    [InlineData("v1\rad,http://p/a.png,http://l/x", "http://p/a.png", "http://l/x")]
    [InlineData("\n\r\nv1\n\n\r\n\nad,p,l\n\n\n", "p", "l")]
    [InlineData("# first\n// second\nv1\n#between\n//between\nad,p,l\n# after\n// after\nother,q,r\n", "p", "l")]
    [InlineData(" # not a comment\nad,p,l\n", "p", "l")]
    [InlineData("v1\n #x,p,l\n", "p", "l")]
    [InlineData("v1\n//x,q,r\n/ /x,p,l\n", "p", "l")]
    [InlineData("v1\nad,p,l,fourth,fifth\n", "p", "l")]
    [InlineData("v1\nad, p, l\n", " p", " l")]
    [InlineData("v1\nad,,l\n", "", "l")]
    [InlineData("v1\nad , p ,l \nmore,q,r", " p ", "l ")]
    [InlineData("\uFEFF# c\nv1\nad,p,l\n", "p", "l")]
    [InlineData("\uFEFFv1\r\nad,p,l\r\n", "p", "l")]
    public void The_banner_line_gives_its_second_and_third_fields_as_they_stand(string text, string picture, string link)
    {
        var fields = CustomBannerScript.BannerFields(text);
        Assert.NotNull(fields);
        Assert.Equal(picture, fields![1]);
        Assert.Equal(link, fields[2]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("v1\n")]
    [InlineData("# c\nv1\r\n\r\n// c\n#ad,p,l\n")]
    [InlineData("v1\nad,p\n")]
    [InlineData("v1\nad p l\nmore,q,r\n")]
    public void Without_a_second_line_of_three_fields_there_is_no_banner(string text)
    {
        Assert.Null(CustomBannerScript.BannerFields(text));
    }

    [Fact]
    public void The_default_build_asks_a_server_under_the_reserved_example_domain()
    {
        foreach (var address in new[] { Settings.promoServerUrl, Settings.moreGamesAssetsUrl, Settings.moreGamesSceneUrl })
            Assert.EndsWith(".example", new Uri(address).Host);
        Assert.Equal(Settings.promoServerUrl + "/ads/setup.txt?app=zorbel", CustomBannerScript.SettingsAddress);
    }
}
