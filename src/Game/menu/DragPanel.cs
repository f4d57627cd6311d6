using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Swipe paging of the menu strip. The strip follows the finger sideways while its world x stays
/// strictly between −62 and 25; lifting the finger after a mostly horizontal movement glides it
/// 10 more units, and a glide that carries it past an end springs back to that end (20 or −62).
/// Puts the strip at the remembered position when the menu opens and saves it after each glide.
///
/// Small hands: the strip never comes to rest beyond either end. Left there by the finger (it may
/// follow up to 25), by a page move from between two pages, or anything else, it springs back to
/// that end as after a glide, once nothing moves it any more.
/// </summary>
public class DragPanel : Behaviour
{
    /// <summary>Played at the strip when a glide starts.</summary>
    public AudioClip? soundSlide;
    /// <summary>The strip's screen point at the press (pixels; z is the depth in front of the camera).</summary>
    public Vector3 dist;
    /// <summary>Pointer x minus the strip's screen x at the press.</summary>
    public float posX;
    /// <summary>The strip's screen y at the press.</summary>
    public float posY;
    /// <summary>Pointer position at the previous step (screen pixels).</summary>
    public Vector3 v3Pos;
    /// <summary>Horizontal part of the last mostly horizontal movement: about +1 right, −1 left, 0 none.</summary>
    public float direction;

    bool _held;

    protected override void Start()
    {
        transform.localPosition = new Vector3(General.MenuPositionX, 0, 0);
    }

    protected override void Update()
    {
        if (_held || Tween.Count(gameObject) > 0) return;
        float x = transform.position.X;
        if (x > 20f) SpringBack(20f);
        else if (x < -62f) SpringBack(-62f);
    }

    protected override void OnPointerDown()
    {
        _held = true;
        var pointer = Input.mousePosition;
        dist = Camera.main!.WorldToScreenPoint(transform.position);
        posX = pointer.X - dist.X;
        posY = dist.Y;
        v3Pos = pointer;
        // direction keeps the previous gesture's value until the first drag step.
    }

    protected override void OnPointerDrag()
    {
        var pointer = Input.mousePosition;
        var d = Normalized(pointer - v3Pos);
        float upward = Vector3.Dot(d, Vector3.UnitY);
        // Within 30 degrees of horizontal, or no movement at all.
        if (upward > -0.5f && upward < 0.5f) direction = Vector3.Dot(d, Vector3.UnitX);
        v3Pos = pointer;

        var p = Camera.main!.ScreenToWorldPoint(new Vector3(pointer.X - posX, posY, dist.Z));
        if (p.X > -62f && p.X < 25f) transform.position = p;
        else direction = 0;
    }

    protected override void OnPointerUp()
    {
        _held = false;
        float x = transform.position.X;
        if (!(x > -70f && x < 20f)) return;
        if (direction >= 0.5f) Glide(10f);
        else if (direction <= -0.5f) Glide(-10f);
    }

    void Glide(float amount)
    {
        Tween.MoveBy(gameObject, new Vector3(amount, 0, 0))
            .Over(2f)
            .Ease(Ease.OutCubic)
            .Then(nameof(onTweenComplete));
        AudioSource.PlayClipAtPoint(soundSlide, transform.position);
    }

    /// <summary>End of a glide or a spring-back: save the position, spring back if past an end.</summary>
    public void onTweenComplete()
    {
        General.MenuPositionX = GameObject.Find("Cube")!.transform.localPosition.X;
        float x = transform.position.X;
        if (direction >= 0.5f && x > 20f) SpringBack(20f);
        else if (direction <= -0.5f && x < -62f) SpringBack(-62f);
    }

    void SpringBack(float x)
    {
        Tween.MoveTo(gameObject, x: x)
            .Over(0.5f)
            .Ease(Ease.OutBack)
            .Then(nameof(onTweenComplete));
    }

    /// <summary>Unit vector; a movement of 0.00001 pixels or less counts as none.</summary>
    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
