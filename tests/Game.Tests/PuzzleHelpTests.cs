using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>
/// What the puzzle does for a child who is stuck or unsure, on the real "Puzzle" scene: the hint
/// that shows the way when nothing happens, the answer of a piece let go on another piece's spot,
/// and a press on pieces that lie over one another.
/// </summary>
public class PuzzleHelpTests
{
    static GameObject Piece(GameRun run, string car, int k) => run.Find("character" + car + "_" + k);
    static PartsScript Parts(GameObject piece) => piece.GetComponent<PartsScript>()!;
    static Vector3 SpotInWorld(GameObject piece) =>
        piece.transform.parent!.TransformPoint(new Vector3(Parts(piece).finalPositionX, Parts(piece).finalPositionY, 0));
    static PuzzleHintScript Hint(GameRun run) => run.Find("hint").GetComponent<PuzzleHintScript>()!;
    static int Count(GameRun run, string clip) => run.World.audio.playLog.Count(e => e.clip == clip);

    static GameRun Start(string car, int width = 1280, int height = 720)
    {
        var run = new GameRun(width: width, height: height);
        General.ActualCar = car;
        run.Host.Load("Puzzle");
        run.Run(1f);
        return run;
    }

    /// <summary>Presses a piece where it lies, holds the pointer on its spot until it snaps, releases.</summary>
    static void Place(GameRun run, GameObject piece)
    {
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        run.Host.MoveWorld(SpotInWorld(piece));
        for (int i = 0; i < 120 && !Parts(piece).TargetHit; i++) run.Step();
        Assert.True(Parts(piece).TargetHit, piece.name + " did not snap in");
        run.Host.Release();
        run.Step();
    }

    /// <summary>
    /// Carries a piece to a world point and lets go once it rests there: up above the vehicle,
    /// across, and in from the side away from its own spot, so that it never passes over its spot.
    /// </summary>
    static void LetGoAt(GameRun run, GameObject piece, Vector3 at, bool release = true)
    {
        float side = at.X >= SpotInWorld(piece).X ? 12 : -12;
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        foreach (var via in new[] { piece.transform.position with { Y = 6 }, new Vector3(side, 6, 0), new Vector3(side, at.Y, 0), at })
        {
            run.Host.MoveWorld(via);
            run.Run(0.4f);
        }
        if (!release) return;
        run.Host.ReleaseWorld(at);
        run.Step();
    }

    /// <summary>The world point 70 px (at 1280 x 720) from a piece's spot, off to one side.</summary>
    static Vector3 Off(GameRun run, GameObject piece, float px, float angleDegrees)
    {
        var spot = run.Host.WorldToScreen(SpotInWorld(piece));
        float a = angleDegrees * MathF.PI / 180f;
        var at = spot + new Vector2(MathF.Cos(a), MathF.Sin(a)) * px;
        return run.World.mainCamera!.ScreenToWorldPoint(new Vector3(at, 0)) with { Z = 0 };
    }

    // ---- the hint ----------------------------------------------------------------------------

    /// <summary>
    /// Four pieces placed, the fifth let go 70 px from its spot: nothing for 3 s, then the piece
    /// wiggles and the hand glides from it to its spot, again every few seconds. Over 20 s of
    /// hints the piece keeps its place (it is only turned and unturned), is not counted, and the
    /// marker stays parked. A press ends the hint in the frame it comes, the piece unturned; 3 s
    /// after the release it comes back.
    /// </summary>
    [Theory]
    [InlineData("1", 5, 0f)]
    [InlineData("9", 2, 135f)]
    [InlineData("17", 3, 250f)]
    public void A_piece_left_beside_its_spot_brings_the_hint_after_3_s_and_the_hint_changes_nothing(string car, int left, float angle)
    {
        using var run = Start(car);
        var loose = Piece(run, car, left);
        foreach (var k in Enumerable.Range(1, 5).Where(k => k != left)) Place(run, Piece(run, car, k));
        LetGoAt(run, loose, Off(run, loose, 70, angle));
        Assert.False(Parts(loose).TargetHit);
        var hint = Hint(run);
        var hand = run.Find("hint");
        var lying = loose.transform.position;
        var marker = run.Find("target").transform.localPosition;
        int score = General.KidsScore;

        run.Run(2.9f);
        Assert.False(hint.showing, "the hint came before 3 s");
        run.Run(0.2f);
        Assert.True(hint.showing, "no hint 3.1 s after the piece was let go");
        Assert.Same(Parts(loose), hint.piece);

        // Wiggling on the piece, then gliding to the spot: the fingertip's way, frame by frame.
        var tips = new List<Vector3>();
        var turns = new List<float>();
        for (int f = 0; f < 60 * 12; f++)
        {
            run.Step();
            if (hint.showing && hand.transform.position.X < 500) tips.Add(hand.transform.position + new Vector3(hint.fingertip, 0));
            turns.Add(loose.transform.localRotation);
            Assert.Equal(lying, loose.transform.position);
            Assert.False(Parts(loose).TargetHit);
            Assert.Equal(score, General.KidsScore);
            Assert.Equal(marker, run.Find("target").transform.localPosition);
        }
        Assert.True(turns.Max() > 3f && turns.Min() < -3f, "the piece did not wiggle");
        Assert.True(tips.Min(t => Vector3.Distance(t, lying)) < 0.05f, "the hand never started on the piece");
        Assert.True(tips.Min(t => Vector3.Distance(t, SpotInWorld(loose))) < 0.05f, "the hand never reached the spot");
        // It comes again: more than one glide in 12 s (the hand leaves the spot and starts over).
        int starts = tips.Zip(tips.Skip(1)).Count(p => Vector3.Distance(p.First, p.Second) > 0.5f);
        Assert.True(starts >= 2, $"the hint showed {starts + 1} times in 12 s");

        // The first press ends it, in that frame.
        run.Host.PressWorld(loose.transform.position);
        run.Step();
        Assert.False(hint.showing);
        Assert.Equal(0f, loose.transform.localRotation);
        run.Host.Release();
        run.Step();
        run.Run(2.8f);
        Assert.False(hint.showing);
        run.Run(0.4f);
        Assert.True(hint.showing);
        Assert.Empty(run.Errors);
    }

    /// <summary>The hint points at the loose piece nearest its spot, and never once the puzzle is done.</summary>
    [Fact]
    public void The_hint_shows_the_piece_nearest_its_spot_and_stops_when_the_puzzle_is_done()
    {
        using var run = Start("9");
        var pieces = Enumerable.Range(1, 5).Select(k => Piece(run, "9", k)).ToArray();
        run.Run(2.5f);
        Assert.True(Hint(run).showing, "no hint 3.5 s after the puzzle started");
        var nearest = pieces.OrderBy(p => Vector3.Distance(p.transform.position, SpotInWorld(p))).First();
        Assert.Same(Parts(nearest), Hint(run).piece);
        foreach (var p in pieces) Place(run, p);
        run.Run(3.5f);
        Assert.False(Hint(run).showing);
        Assert.Empty(run.Errors);
    }

    // ---- a wrong spot --------------------------------------------------------------------------

    /// <summary>
    /// Let go on another piece's spot (placed or still free), a piece answers once with the soft
    /// "not here" and wobbles, stays where it was let go and is not counted. Let go beside any
    /// spot, or on the free spot of its look-alike (it snaps in there), it does not answer.
    /// </summary>
    [Theory]
    [InlineData("9", 1, 2, false, true)]    // the trailer on the cab's free spot
    [InlineData("9", 1, 2, true, true)]     // ... on the cab, placed
    [InlineData("1", 1, 5, false, true)]    // the body on the far wheel's spot
    [InlineData("17", 2, 5, true, true)]
    [InlineData("9", 4, 5, false, false)]   // a wheel on its look-alike's free spot: it goes in
    [InlineData("1", 2, 0, false, false)]   // let go where no spot is
    public void A_piece_let_go_on_another_pieces_spot_says_not_here_and_stays(string car, int moved, int onSpotOf, bool otherPlaced, bool answers)
    {
        using var run = Start(car);
        var piece = Piece(run, car, moved);
        var at = onSpotOf > 0 ? SpotInWorld(Piece(run, car, onSpotOf)) : new Vector3(0, 5.5f, 0);
        if (otherPlaced) Place(run, Piece(run, car, onSpotOf));
        int score = General.KidsScore;
        LetGoAt(run, piece, at);
        bool twin = onSpotOf > 0 && !otherPlaced
            && Piece(run, car, onSpotOf).GetComponent<SpriteRenderer>()!.sprite == piece.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Equal(twin ? score + 1 : score, General.KidsScore);
        Assert.Equal(answers ? 1 : 0, Count(run, "sfx/not_here"));
        Assert.Equal(answers ? 1 : 0, piece.GetComponent<WrongSpotScript>()!.answers);
        if (twin) return;
        var lying = piece.transform.position;
        var turns = new List<float>();
        for (int f = 0; f < 60; f++) { run.Step(); turns.Add(piece.transform.localRotation); }
        Assert.Equal(lying, piece.transform.position);
        Assert.False(Parts(piece).TargetHit);
        Assert.Equal(answers, turns.Max() > 3f);
        Assert.Equal(0f, piece.transform.localRotation);
        Assert.Empty(run.Errors);
    }

    // ---- pieces over one another ---------------------------------------------------------------

    /// <summary>
    /// One piece carried over another and let go: a press where both are drawn goes to the one
    /// drawn on top and carries it. The piece carried last is drawn over one never carried (a
    /// dragged piece keeps its raised drawing order); two carried pieces are drawn in scene order,
    /// the wheels last.
    /// </summary>
    [Theory]
    [InlineData("9", 4, 1, false, 4)]    // a wheel over the chassis
    [InlineData("9", 4, 2, false, 4)]    // a wheel over the cab
    [InlineData("1", 5, 1, false, 5)]
    [InlineData("9", 1, 4, false, 1)]    // the chassis over a wheel
    [InlineData("9", 1, 4, true, 4)]     // the chassis over a wheel carried before: the wheel is drawn on top
    public void A_press_on_pieces_lying_over_one_another_takes_the_one_drawn_on_top(string car, int mover, int still, bool stillCarriedBefore, int onTopExpected)
    {
        using var run = Start(car);
        var moving = Piece(run, car, mover);
        var lying = Piece(run, car, still);
        if (stillCarriedBefore) run.Drag(lying.transform.position, lying.transform.position + new Vector3(0, 0.6f, 0), frames: 10);
        LetGoAt(run, moving, lying.transform.position + new Vector3(0.3f, 0.2f, 0));
        var wheel = mover > still ? moving : lying;
        var body = wheel == moving ? lying : moving;
        var at = wheel.transform.position;
        Assert.True(body.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(at.X, at.Y)), "the two pieces do not lie over one another");

        // What the drawing shows on top at that point.
        var drawn = new List<Renderer>();
        run.World.SortRenderers(drawn);
        var onTop = drawn.Last(r => r.gameObject == moving || r.gameObject == lying).gameObject;
        Assert.Same(Piece(run, car, onTopExpected), onTop);

        var before = onTop.transform.position;
        run.Host.PressWorld(at);
        run.Step();
        Assert.Same(onTop, run.World.pointer.pressedObject);
        run.Host.MoveWorld(at + new Vector3(2, 1.5f, 0));
        run.Run(0.5f);
        run.Host.Release();
        run.Step();
        Assert.True(Vector3.Distance(before, onTop.transform.position) > 1.5f, "the piece on top did not move");
        Assert.Empty(run.Errors);
    }
}
