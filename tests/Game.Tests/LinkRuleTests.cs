using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// What may leave the game as a link: one every three seconds however fast the finger, and mail
/// links with only a subject and a body, wherever the link came from (a setting, the share
/// action, the network). Each refusal is logged once with its reason.
/// </summary>
public sealed class LinkRuleTests : IDisposable
{
    readonly RecordingOpener _opener = new();
    readonly List<string> _log = new();
    readonly Action<string> _onLog;
    double _now = 1000;

    public LinkRuleTests()
    {
        Platform.Reset();
        Log.ResetOnce();
        Platform.linkOpener = _opener;
        LinkRules.clock = () => _now;
        _onLog = m => { lock (_log) _log.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        Platform.Reset();
    }

    const string Store = "https://play.google.com/store/apps/details?id=com.vorlane.zorbel";

    [Theory]
    // taps (seconds apart), how many, links opened
    [InlineData(0.085, 20, 1)]      // 20 taps in 1.7 s
    [InlineData(0.0, 5, 1)]         // five in one frame
    [InlineData(2.9, 3, 2)]         // just under the gap: every other one
    [InlineData(3.0, 4, 4)]         // a patient parent: each one
    [InlineData(10.0, 3, 3)]
    public void A_hammering_finger_opens_one_link_every_three_seconds(double gap, int taps, int opened)
    {
        for (int i = 0; i < taps; i++)
        {
            Platform.OpenURL(Store);
            _now += gap;
        }
        Assert.Equal(opened, _opener.Opened.Count);
        Assert.All(_opener.Opened, u => Assert.Equal(Store, u));
        Assert.Equal(opened < taps ? 1 : 0, _log.Count(l => l.Contains("a link was dropped")));
    }

    [Fact]
    public void A_refused_link_does_not_hold_up_the_next_one()
    {
        Assert.False(Platform.OpenURL("file:///etc/passwd"));
        Assert.True(Platform.OpenURL(Store));
        Assert.Equal([Store], _opener.Opened);
    }

    public static TheoryData<string, string, string[]> MailLinks() => new()
    {
        // link as handed over, link as opened, field names dropped
        { "mailto:x@a.example?attach=/etc/passwd", "mailto:x@a.example", ["attach"] },
        { "mailto:x@a.example?subject=Hi&cc=y@b.example&bcc=z@c.example&body=Yo", "mailto:x@a.example?subject=Hi&body=Yo", ["cc", "bcc"] },
        { "mailto:x@a.example?Subject=Review%20Zorbel&Body=", "mailto:x@a.example?Subject=Review%20Zorbel&Body=", [] },
        { "mailto:x@a.example?%61ttach=%2Fetc%2Fpasswd&body=b", "mailto:x@a.example?body=b", ["attach"] },
        { "mailto:x@a.example?to=y@d.example&subject=s#top", "mailto:x@a.example?subject=s", ["to"] },
        { "mailto:?subject=Zorbel%20Free&body=Play", "mailto:?subject=Zorbel%20Free&body=Play", [] },
        // the support mail link when the address setting carries a field of its own
        { "mailto:" + "x@a.example?attach=/etc/passwd" + "?subject=Review%20Zorbel&Body=", "mailto:x@a.example?subject=Review%20Zorbel&Body=", ["attach"] },
        { "mailto:" + "x@a.example?bcc=all@b.example&cc=c@c.example" + "?subject=Review%20Zorbel&Body=", "mailto:x@a.example?subject=Review%20Zorbel&Body=", ["bcc", "cc"] },
        // other links keep their query as it is
        { "https://a.example/b?attach=x&node=1", "https://a.example/b?attach=x&node=1", [] },
    };

    [Theory]
    [MemberData(nameof(MailLinks))]
    public void A_mail_link_keeps_only_its_subject_and_body(string link, string opened, string[] dropped)
    {
        Assert.True(Platform.OpenURL(link));
        Assert.Equal([opened], _opener.Opened);
        foreach (var field in dropped)
            Assert.Single(_log, l => l.Contains($"field '{field}' was dropped"));
        Assert.Equal(dropped.Length, _log.Count(l => l.Contains("was dropped (only subject")));
    }

    [Fact]
    public void The_share_action_goes_through_the_same_rules()
    {
        Platform.lineSeparator = "\n";
        var intent = new JavaObject(JavaBridge.IntentClass);
        var cls = new JavaClass(JavaBridge.IntentClass);
        intent.Call("setAction", cls.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", cls.GetStatic<string>("EXTRA_SUBJECT"), "Zorbel Free");
        intent.Call("putExtra", cls.GetStatic<string>("EXTRA_TEXT"), "Play");
        var activity = new JavaClass(JavaBridge.PlayerClass).GetStatic<JavaObject>("currentActivity")!;
        activity.Call("startActivity", intent);
        activity.Call("startActivity", intent);
        Assert.Equal(["mailto:?subject=Zorbel%20Free&body=Play"], _opener.Opened);
    }

    [Fact]
    public void Each_refusal_is_logged_once_with_its_reason()
    {
        for (int i = 0; i < 5; i++)
        {
            Platform.OpenURL("javascript:alert(1)");
            Platform.OpenURL("mailto:x@a.example?attach=a");
            Platform.OpenURL("mailto:x@a.example?attach=b");
        }
        Assert.Equal(["mailto:x@a.example"], _opener.Opened);
        Assert.Single(_log, l => l.Contains("javascript:alert(1)") && l.Contains("not an absolute http, https, mailto or market address"));
        Assert.Single(_log, l => l.Contains("field 'attach' was dropped"));
        Assert.Single(_log, l => l.Contains("a link was dropped") && l.Contains("3 s"));
        Assert.Equal(3, _log.Count);
    }
}
