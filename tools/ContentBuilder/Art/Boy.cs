using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>The mascot: a boy with a big head and a red cap, drawn from a simple pose per frame.
/// Every frame shares one 380 x 400 canvas with the feet at the same place, so switching frames
/// never makes him jump.</summary>
public static class Boy
{
    public const int W = 380, H = 400, Frames = 8, Fps = 12;

    private static readonly SKColor Skin = Ink.Hex("#FFD1A6");
    private static readonly SKColor Shirt = Ink.Hex("#3D8BFF");
    private static readonly SKColor Pants = Ink.Hex("#FFB02E");
    private static readonly SKColor Cap = Ink.Hex("#FF4D4D");
    private static readonly SKColor Hair = Ink.Hex("#8A5A3C");
    private static readonly SKColor Shoe = Ink.Hex("#FF4D4D");

    private record struct Pose(
        float Dx = 0, float Dy = 0, float Tilt = 0, float HeadTilt = 0,
        float LArm = 15, float LElbow = 10, float RArm = 15, float RElbow = 10,
        float LLeg = 0, float RLeg = 0, bool Blink = false, int Mouth = 0, bool Point = false, bool Fists = false);

    public sealed record State(string Name, string Prefix, List<string> Frames, bool Loop, string? Next);

    public static List<State> Build(Sprites s)
    {
        var states = new List<State>();
        void Add(string name, string prefix, Func<int, float, Pose> pose, bool loop, string? next)
        {
            var frames = new List<string>();
            for (int i = 0; i < Frames; i++)
            {
                var path = $"boy/{prefix}_{i:00}";
                var p = pose(i, i / (float)Frames * MathF.Tau);
                s.Add(path, W, H, c => Draw(c, p), (0.5f, 0.02f));
                frames.Add(path);
            }
            states.Add(new State(name, prefix, frames, loop, next));
        }
        Add("Boy-Idle", "idle", (i, t) => new Pose(Dy: 3 * MathF.Sin(t), LArm: 14 + 2 * MathF.Sin(t), RArm: 14 + 2 * MathF.Sin(t), Blink: i == 5, HeadTilt: 2 * MathF.Sin(t)), true, null);
        Add("Boy-Hello", "hello", (i, t) => new Pose(Dy: 2 * MathF.Sin(t), HeadTilt: 6, RArm: 150, RElbow: 25 * MathF.Sin(t * 2), LArm: 14, Mouth: 1, Tilt: -3), false, "Boy-Idle");
        Add("Boy-Yess", "yess", (i, t) =>
        {
            var jump = MathF.Max(0, MathF.Sin(t)) * 40;
            var crouch = MathF.Max(0, -MathF.Sin(t)) * 8;
            return new Pose(Dy: -jump + crouch, RArm: 120 + 50 * MathF.Max(0, MathF.Sin(t)), RElbow: 60 - 50 * MathF.Max(0, MathF.Sin(t)),
                LArm: 35, LElbow: 80, LLeg: 8 * MathF.Max(0, MathF.Sin(t)), RLeg: -8 * MathF.Max(0, MathF.Sin(t)), Mouth: 2, Fists: true);
        }, false, "Boy-Idle");
        Add("Boy-Dance", "dance", (i, t) => new Pose(Dx: 14 * MathF.Sin(t), Dy: -8 * MathF.Abs(MathF.Sin(t)), Tilt: 8 * MathF.Sin(t), HeadTilt: -6 * MathF.Sin(t),
            LArm: 100 + 60 * MathF.Sin(t), LElbow: 30, RArm: 100 - 60 * MathF.Sin(t), RElbow: 30,
            LLeg: 10 * MathF.Sin(t), RLeg: 10 * MathF.Sin(t), Mouth: 2), false, "Boy-Idle");
        Add("Boy-Direction", "direction", (i, t) => new Pose(Dy: 2 * MathF.Sin(t), Tilt: 4, HeadTilt: 8 + 3 * MathF.Sin(t), RArm: 92 + 6 * MathF.Sin(t), RElbow: 0,
            LArm: 20, LElbow: 40, Mouth: 1, Point: true), false, "Boy-Idle");
        return states;
    }

    /// <summary>The mascot saying hello with a smile, feet at the bottom of the W x H canvas
    /// (for the app icon's portrait).</summary>
    public static void DrawPortrait(SKCanvas c) => Draw(c, new Pose(HeadTilt: 6, Mouth: 1, LArm: 14, RArm: 14));

    private static SKPoint Dir(float deg, bool right)
    {
        var a = deg * MathF.PI / 180;
        return new SKPoint((right ? 1 : -1) * MathF.Sin(a), MathF.Cos(a));
    }

    private static void Limb(SKCanvas c, SKPoint a, SKPoint b, SKPoint e, float width, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(a); path.LineTo(b); path.LineTo(e);
        using var o = Ink.Stroke(width + 12); c.DrawPath(path, o);
        using var f = Ink.Stroke(width, color); c.DrawPath(path, f);
    }

    private static void Draw(SKCanvas c, Pose p)
    {
        // Shadow on the ground stays put while he moves.
        Fill(c, Ink.Ellipse(W / 2f, 388, 70 - p.Dy * -0.4f, 9), Ink.Outline.WithAlpha(50));
        c.Save();
        c.Translate(W / 2f + p.Dx, p.Dy);
        c.RotateDegrees(p.Tilt, 0, 330);

        // Legs.
        foreach (var (side, ang) in new[] { (-1, p.LLeg), (1, p.RLeg) })
        {
            var hip = new SKPoint(side * 22, 285);
            var d = Dir(ang, side > 0);
            var knee = new SKPoint(hip.X + d.X * 45, hip.Y + d.Y * 45);
            var foot = new SKPoint(knee.X, knee.Y + 40);
            Limb(c, hip, knee, foot, 26, Pants);
            using var shoe = Ink.RRect(foot.X - 22 + side * 6, foot.Y - 6, 44, 22, 11);
            Blob(c, shoe, Shoe, 6);
        }

        // Arms behind the body when lowered, drawn after it when raised.
        void Arm(int side, float ang, float elbow, bool front)
        {
            var raised = ang > 60;
            if (raised != front) return;
            var sh = new SKPoint(side * 48, 210);
            var d1 = Dir(ang, side > 0);
            var el = new SKPoint(sh.X + d1.X * 48, sh.Y + d1.Y * 48);
            var d2 = Dir(ang + elbow, side > 0);
            var hand = new SKPoint(el.X + d2.X * 42, el.Y + d2.Y * 42);
            Limb(c, sh, el, hand, 24, Shirt);
            using var h = Ink.Circle(hand.X, hand.Y, p.Fists ? 17 : 15);
            Blob(c, h, Skin, 6);
            if (p.Point && side > 0)
            {
                var tip = new SKPoint(hand.X + d2.X * 24, hand.Y + d2.Y * 24);
                using var fo = Ink.Stroke(22); c.DrawLine(hand, tip, fo);
                using var ff = Ink.Stroke(11, Skin); c.DrawLine(hand, tip, ff);
            }
        }
        Arm(-1, p.LArm, p.LElbow, false);
        Arm(1, p.RArm, p.RElbow, false);

        // Body: a T-shirt with a star.
        using var body = Ink.RoundPoly(22, -55, 195, 55, 195, 62, 295, -62, 295);
        Blob(c, body, Shirt, 7);
        using var star = Star(0, 245, 24, 0.5f, 4);
        Fill(c, star, Gold);
        using var belt = Ink.RRect(-62, 282, 124, 20, 8);
        Blob(c, belt, Pants, 6);

        Arm(-1, p.LArm, p.LElbow, true);
        Arm(1, p.RArm, p.RElbow, true);

        // Head.
        c.Save();
        c.RotateDegrees(p.HeadTilt, 0, 190);
        foreach (var side in new[] { -1, 1 })
        {
            using var ear = Ink.Circle(side * 76, 130, 18);
            Blob(c, ear, Skin, 6);
        }
        using var head = Ink.Circle(0, 118, 78);
        Blob(c, head, Skin, 7);
        // Hair tufts under the cap.
        using var hair = Ink.Union(new[] { Ink.Circle(-58, 82, 22), Ink.Circle(58, 82, 22) });
        Blob(c, hair, Hair, 6);
        // Cap.
        using var cap = new SKPath();
        cap.AddArc(new SKRect(-80, 36, 80, 190), 180, 180);
        cap.Close();
        using var capShape = Ink.Union(new[] { cap, Ink.RRect(-80, 98, 160, 16, 8) });
        Blob(c, capShape, Cap, 7);
        using var visor = Ink.RoundPoly(8, 10, 100, 120, 96, 116, 116, 10, 114);
        Blob(c, visor, Ink.Dark(Cap, 0.12f), 6);
        Fill(c, Ink.Circle(0, 44, 10), Gold);
        // Face.
        if (p.Blink)
        {
            using var lid = Ink.Stroke(6);
            c.DrawLine(-40, 140, -18, 140, lid); c.DrawLine(18, 140, 40, 140, lid);
        }
        else
        {
            foreach (var x in new[] { -29f, 29f })
            {
                Fill(c, Ink.Ellipse(x, 138, 12, 16), Ink.Outline);
                Fill(c, Ink.Circle(x + 4, 132, 5), Ink.White);
            }
        }
        Fill(c, Ink.Circle(-52, 162, 12), Ink.Hex("#FF8C8C80"));
        Fill(c, Ink.Circle(52, 162, 12), Ink.Hex("#FF8C8C80"));
        if (p.Mouth == 0)
        {
            using var smile = new SKPath(); smile.AddArc(new SKRect(-26, 140, 26, 178), 20, 140);
            using var sp = Ink.Stroke(6); c.DrawPath(smile, sp);
        }
        else
        {
            var open = p.Mouth == 2 ? 34 : 24;
            using var m = new SKPath();
            m.MoveTo(-28, 160); m.CubicTo(-24, 160 + open, 24, 160 + open, 28, 160); m.Close();
            Blob(c, m, Ink.Hex("#C2413A"), 5, gloss: false);
            using var tongue = Ink.Ellipse(0, 160 + open * 0.55f, 11, 6);
            Fill(c, tongue, Ink.Hex("#FF8A8A"));
        }
        c.Restore();
        c.Restore();
    }
}
