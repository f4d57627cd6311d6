using System.Globalization;

namespace Zorbel.WindowTests;

/// <summary>
/// A pointer gesture in window pixels (top-left origin, y down): moves, presses, releases and
/// pauses, played by one xdotool command.
/// </summary>
public sealed class Gesture
{
    readonly List<(string op, int x, int y, double pause)> _ops = new();
    (int x, int y) _at;

    public (int x, int y) position => _at;

    public Gesture MoveTo(int x, int y) { _ops.Add(("move", x, y, 0)); _at = (x, y); return this; }
    public Gesture Down() { _ops.Add(("down", 0, 0, 0)); return this; }
    public Gesture Up() { _ops.Add(("up", 0, 0, 0)); return this; }
    public Gesture Pause(double seconds) { if (seconds > 0) _ops.Add(("sleep", 0, 0, seconds)); return this; }

    /// <summary>Moves in steps of at most <paramref name="stepPixels"/> with a pause after each.</summary>
    public Gesture Glide(int x, int y, double stepPixels, double pause)
    {
        var (x0, y0) = _at;
        double dist = Math.Sqrt((x - x0) * (double)(x - x0) + (y - y0) * (double)(y - y0));
        int steps = Math.Max(1, (int)Math.Ceiling(dist / stepPixels));
        for (int i = 1; i <= steps; i++)
        {
            MoveTo((int)Math.Round(x0 + (x - x0) * i / (double)steps), (int)Math.Round(y0 + (y - y0) * i / (double)steps));
            Pause(pause);
        }
        return this;
    }

    /// <summary>The points the pointer passes, in order (for replaying the gesture headless).</summary>
    public IEnumerable<(string op, int x, int y, double pause)> ops => _ops;

    /// <summary>
    /// The xdotool arguments. While the button is held, moves are sent as relative XTest motion:
    /// xdotool's absolute moves warp the pointer, and a warp during a held button reaches the
    /// game's window as no movement at all (a real mouse, like XTest, moves the device).
    /// </summary>
    public List<string> Arguments(int originX, int originY)
    {
        var a = new List<string>();
        bool held = false;
        (int x, int y)? at = null;
        foreach (var (op, x, y, pause) in _ops)
        {
            switch (op)
            {
                case "move":
                    if (held && at is { } p)
                    {
                        if (x != p.x || y != p.y) a.AddRange(["mousemove_relative", "--", I(x - p.x), I(y - p.y)]);
                    }
                    else a.AddRange(["mousemove", I(originX + x), I(originY + y)]);
                    at = (x, y);
                    break;
                case "down": a.AddRange(["mousedown", "1"]); held = true; break;
                case "up": a.AddRange(["mouseup", "1"]); held = false; break;
                case "sleep": a.AddRange(["sleep", pause.ToString("0.###", CultureInfo.InvariantCulture)]); break;
            }
        }
        return a;
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
