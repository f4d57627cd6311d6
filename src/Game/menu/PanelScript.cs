using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A page button of the menu ("next" or "back"): slides the strip one page (16 world units along
/// its own x axis) while the strip's local x is inside the limits, and makes the mascot react to
/// every press.
/// </summary>
public class PanelScript : Behaviour
{
    /// <summary>The strip to move (the object "Cube").</summary>
    public GameObject? tmpPanel;
    /// <summary>Played at the button when a page move starts.</summary>
    public AudioClip? soundSlide;

    protected override void Start()
    {
        General.ActualMainPage = 0;
    }

    protected override void OnPointerDown()
    {
        var boy = GameObject.Find("Boy")!.GetComponent<Animator>()!;
        switch (Rng.Range(0, 3))
        {
            case 0: boy.Play("Boy-Yess"); break;
            case 1: boy.Play("Boy-Dance"); break;
            case 2: boy.Play("Boy-Direction"); break;
        }

        var strip = tmpPanel!;
        float x = strip.transform.localPosition.X;
        if (name == "next" && x > -3400f)
        {
            General.ActualMainPage++;
            MovePage(strip, -16f);
        }
        else if (name == "back" && x < 1000f)
        {
            General.ActualMainPage--;
            MovePage(strip, 16f);
        }
    }

    void MovePage(GameObject strip, float amount)
    {
        Tween.MoveBy(strip, new Vector3(amount, 0, 0))
            .Over(0.5f)
            .Ease(Ease.InOutQuad)
            .Then(nameof(isMovingComplete), gameObject);
        AudioSource.PlayClipAtPoint(soundSlide, transform.position);
    }

    /// <summary>End of a page move: remember where the strip stands.</summary>
    public void isMovingComplete()
    {
        General.MenuPositionX = GameObject.Find("Cube")!.transform.localPosition.X;
    }
}
