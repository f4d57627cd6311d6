using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The utility buttons of the game — music, sharing, rating, the store pages, the about scene,
/// the support mail, the shop and the steering wheel that starts the drive — chosen by the name
/// of the button's object. Objects named "tire…" spin and slide at start (except in the puzzle,
/// where tyres rain at the celebration), "volante…" rocks; every one gets an upward kick at each
/// collision.
/// </summary>
public class ButtonScript : MonoBehaviour
{
    public string subject = "Zorbel Free";
    public string body = "Zorbel is a safe place for toddlers to play while learning new skills. "
        + Platform.lineSeparator + Platform.lineSeparator + " " + Settings.StorePage(Platform.AppPackageIdentifier) + " ";

    protected override void Start()
    {
        string n = gameObject.name;
        if (n.StartsWith("tire", StringComparison.Ordinal))
        {
            if (Scenes.activeSceneName == "Puzzle") return;
            Tween.RotateBy(gameObject, 360f).Over(3f).Ease(Ease.InOutQuad).Loop(LoopMode.Loop);
            Tween.MoveTo(gameObject, x: -10f).Over(3f).Ease(Ease.InOutQuad).Loop(LoopMode.Loop).After(1f);
        }
        else if (n.StartsWith("volante", StringComparison.Ordinal))
        {
            Tween.RotateTo(gameObject, 45f).Over(3f).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        GetComponent<Rigidbody2D>()?.AddForce(new Vector2(-0.1f, 2f), ForceMode2D.Impulse);
    }

    /// <summary>The action as a delegate, made with the button rather than at each press.</summary>
    readonly Action _press;

    public ButtonScript() { _press = press; }

    protected override void OnPointerDown() => WaysOut.Press(gameObject.name, _press);

    /// <summary>The button's own action, once a grown-up has passed the check where it asks.</summary>
    void press()
    {
        string n = gameObject.name;
        switch (n)
        {
            case "music":
                var song = GameObject.Find("song")?.GetComponent<AudioSource>();
                if (song == null) return;
                if (song.isPlaying) song.Pause(); else song.Play();
                return;
            case "leaderboard":
                return;
            case "rating":
                Platform.OpenURL(Settings.StorePage(Platform.AppPackageIdentifier));
                return;
            case "share":
                shareText();
                return;
            case "About_Zorbel":
                Platform.OpenURL(Settings.StorePage(Platform.AppPackageIdentifier));
                return;
        }
        var other = Settings.OtherTitleStorePage(n);
        if (other != null) { Platform.OpenURL(other); return; }
        switch (n)
        {
            case "setting":
                Scenes.LoadScene("scene_about");
                return;
            case "email":
                Platform.OpenURL("mailto:" + Settings.supportMailAddress + "?subject=Review%20Zorbel&Body=");
                return;
            case "amazon":
                Platform.OpenURL(Settings.shopLink);
                return;
        }
        if (n.StartsWith("volante", StringComparison.Ordinal)) Scenes.LoadScene("TestCar");
    }

    /// <summary>Opens the phone's share action with the subject and the body.</summary>
    public void shareText()
    {
        var intentClass = new JavaClass("android.content.Intent");
        var intent = new JavaObject("android.content.Intent");
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        var player = new JavaClass(JavaBridge.PlayerClass);
        var activity = player.GetStatic<JavaObject>("currentActivity");
        activity?.Call("startActivity", intent);
    }
}
