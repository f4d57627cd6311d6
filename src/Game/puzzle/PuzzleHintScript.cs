using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Shows the way when the puzzle stands still. Once nothing has been pressed for
/// <see cref="idleSeconds"/> and some piece is still loose, the loose piece nearest its spot
/// wiggles and this object, a pointing hand, glides from the piece to the spot and fades; again
/// every <see cref="repeatSeconds"/> until the pointer is pressed. A press ends the hint at once
/// and starts the wait again. The hint never moves or counts a piece (a wiggle turns it a little
/// and leaves it unturned) and leaves the marker "target" alone.
/// </summary>
public class PuzzleHintScript : Behaviour
{
    public float idleSeconds = 3f;
    public float repeatSeconds = 4f;
    /// <summary>How long the hand takes from the piece to its spot.</summary>
    public float glideSeconds = 1.2f;
    /// <summary>Where the fingertip is, from the middle of the hand's picture (world units).</summary>
    public Vector2 fingertip = new(-0.05f, -0.9f);

    float _idle;
    float _cycle = -1f;
    PartsScript[] _pieces = [];
    string? _car;
    PartsScript? _shown;
    SpriteRenderer? _hand;
    static readonly Vector3 Parked = new(1000, 1000, 0);

    /// <summary>Whether the hint is showing now.</summary>
    public bool showing => _cycle >= 0f;
    /// <summary>The piece the current hint points at, if any.</summary>
    public PartsScript? piece => _shown;

    protected override void Start()
    {
        _hand = GetComponent<SpriteRenderer>();
        Hide();
    }

    protected override void Update()
    {
        FindPieces();
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || AllPlaced())
        {
            _idle = 0f;
            if (showing) Stop();
            return;
        }
        if (!showing)
        {
            _idle += Time.deltaTime;
            if (_idle < idleSeconds) return;
            _cycle = 0f;
        }
        else _cycle += Time.deltaTime;
        if (_cycle >= repeatSeconds) _cycle -= repeatSeconds;
        if (_cycle < Time.deltaTime || _shown == null || _shown.TargetHit) Aim();
        if (_shown == null) { Stop(); return; }
        Show(_shown, _cycle);
    }

    void FindPieces()
    {
        if (_car == General.ActualCar && _pieces.Length == 5) return;
        _car = General.ActualCar;
        var list = new List<PartsScript>(5);
        for (int k = 1; k <= 5; k++)
        {
            var go = GameObject.Find("character" + _car + "_" + k);
            var p = go?.GetComponent<PartsScript>();
            if (p != null) list.Add(p);
        }
        _pieces = list.ToArray();
    }

    bool AllPlaced()
    {
        if (_pieces.Length == 0) return true;
        foreach (var p in _pieces) if (!p.TargetHit) return false;
        return true;
    }

    /// <summary>Picks the loose piece nearest its spot (in the world, as the child sees it).</summary>
    void Aim()
    {
        if (_shown != null) _shown.transform.localRotation = 0f;
        _shown = null;
        float best = float.MaxValue;
        foreach (var p in _pieces)
        {
            if (p.TargetHit || !p.gameObject.activeInHierarchy) continue;
            float d = Vector3.Distance(p.transform.position, SpotOf(p));
            if (d < best) { best = d; _shown = p; }
        }
    }

    static Vector3 SpotOf(PartsScript p)
    {
        var parent = p.transform.parent;
        var local = new Vector3(p.finalPositionX, p.finalPositionY, 0);
        return parent != null ? parent.TransformPoint(local) : local;
    }

    /// <summary>
    /// One cycle: the piece wiggles for 0.6 s while the hand fades in on it; the hand glides to the
    /// spot, rests there and fades out; then nothing until the cycle starts again.
    /// </summary>
    void Show(PartsScript p, float t)
    {
        const float wiggle = 0.6f, fade = 0.25f;
        float angle = t < wiggle ? 9f * MathF.Sin(t / wiggle * 3f * MathF.Tau) * (1f - t / wiggle) : 0f;
        p.transform.localRotation = angle;

        var from = p.transform.position;
        var to = SpotOf(p);
        float glide = Math.Clamp((t - wiggle) / glideSeconds, 0f, 1f);
        float eased = glide < 0.5f ? 2 * glide * glide : 1 - MathF.Pow(-2 * glide + 2, 2) / 2;
        var tip = Vector3.Lerp(from, to, eased);
        float end = wiggle + glideSeconds + 0.4f;
        float alpha = t < fade ? t / fade : t < end ? 1f : Math.Max(0f, 1f - (t - end) / fade);
        transform.position = alpha > 0f ? new Vector3(tip.X - fingertip.X, tip.Y - fingertip.Y, 0) : Parked;
        if (_hand != null) _hand.color = new Color(1f, 1f, 1f, alpha);
    }

    void Stop()
    {
        if (_shown != null) _shown.transform.localRotation = 0f;
        _shown = null;
        _cycle = -1f;
        Hide();
    }

    void Hide()
    {
        transform.position = Parked;
        if (_hand != null) _hand.color = new Color(1f, 1f, 1f, 0f);
    }
}
