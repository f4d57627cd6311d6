using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

/// <summary>
/// The real engine, headless, on the real scene files: tells the play-through where things are
/// on the screen (positions come from the scenes and the camera, never from fixed pixels) and
/// replays its gestures to know where they leave the menu strip or the pieces.
/// Window pixels here have their origin at the window's top-left corner, y down.
/// </summary>
public sealed class Planner : IDisposable
{
    public HeadlessHost host { get; }
    public World world => host.world;
    public int width { get; }
    public int height { get; }
    public const float FrameTime = 1f / 60f;

    Planner(int width, int height)
    {
        this.width = width; this.height = height;
        host = new HeadlessHost(width, height, audio: new AudioSystem(silent: true), registerComponents: GameComponents.Register);
    }

    /// <summary>A fresh world on one scene, with the shared state set as the road would leave it.</summary>
    public static Planner Open(string scene, int width, int height, Action? state = null)
    {
        General.LoadingScreen = true;
        General.KidsScore = 0;
        General.ActualMainPage = 0;
        General.ActualCar = null;
        General.BannerScore = 0;
        General.HighScore = 0;
        General.FinishRace = false;
        General.WordsHits = 0;
        General.WordsCurrentWord = 0;
        General.WordsCurrentWordLength = 0;
        General.MenuPositionX = 1000f;
        Language.Choose(Language.Default);
        state?.Invoke();
        Rng.Seed(1);
        var p = new Planner(width, height);
        p.host.Load(scene);
        return p;
    }

    public void Run(double seconds) => host.Run((float)seconds, FrameTime);
    public void Step() => host.Step(FrameTime);

    public GameObject Find(string nameOrPath) =>
        GameObject.Find(nameOrPath) ?? throw new InvalidOperationException($"the scene {world.scenes.activeSceneName} has no active object '{nameOrPath}'");

    /// <summary>Window pixel of a world point.</summary>
    public (int x, int y) Pixel(Vector3 worldPoint)
    {
        var s = host.WorldToScreen(worldPoint);
        return ((int)MathF.Round(s.X), (int)MathF.Round(height - s.Y));
    }

    public (int x, int y) Pixel(string name) => Pixel(Find(name).transform.position);

    Vector2 Screen((int x, int y) px) => new(px.x, height - px.y);

    public Vector3 WorldAt((int x, int y) px) => world.mainCamera!.ScreenToWorldPoint(new Vector3(Screen(px), 0));

    /// <summary>The object a press at this window pixel would reach.</summary>
    public GameObject? HitAt((int x, int y) px) => world.pointer.HitTest(Screen(px));

    /// <summary>
    /// A point that presses the named object: its centre if that reaches it, else the nearest
    /// point that does on a spiral around the centre.
    /// </summary>
    public (int x, int y) PressPoint(string name, int searchRadius = 120)
    {
        var target = Find(name);
        var c = Pixel(target.transform.position);
        for (int r = 0; r <= searchRadius; r += 4)
        {
            int n = r == 0 ? 1 : Math.Max(8, r / 2);
            for (int i = 0; i < n; i++)
            {
                double a = 2 * Math.PI * i / n;
                var p = (c.x + (int)Math.Round(r * Math.Cos(a)), c.y + (int)Math.Round(r * Math.Sin(a)));
                if (p.Item1 < 0 || p.Item2 < 0 || p.Item1 >= width || p.Item2 >= height) continue;
                if (HitAt(p) == target) return p;
            }
        }
        throw new InvalidOperationException($"no point near '{name}' at {c} presses it (the press goes to '{HitAt(c)?.name ?? "nothing"}')");
    }

    /// <summary>Where the object's picture lies on the screen, grown by a margin; for a picture
    /// that turns or swings, the square that holds it in any turn.</summary>
    public PixelRect Bounds(string name, int margin = 6, bool anyTurn = false, float grow = 1f)
    {
        var go = Find(name);
        var r = go.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"'{name}' has no sprite renderer");
        var size = r.worldSize * grow;
        var pos = go.transform.position;
        var pivot = r.sprite?.pivot ?? new Vector2(0.5f, 0.5f);
        float ppu = height / (2f * world.mainCamera!.orthographicSize);
        if (anyTurn)
        {
            float reach = MathF.Sqrt(MathF.Pow(size.X * MathF.Max(pivot.X, 1 - pivot.X), 2) + MathF.Pow(size.Y * MathF.Max(pivot.Y, 1 - pivot.Y), 2));
            var c = Pixel(pos);
            int rad = (int)MathF.Ceiling(reach * ppu) + margin;
            return Clip(new PixelRect(c.x - rad, c.y - rad, 2 * rad, 2 * rad));
        }
        var bottomLeft = Pixel(new Vector3(pos.X - size.X * pivot.X, pos.Y - size.Y * pivot.Y, pos.Z));
        var topRight = Pixel(new Vector3(pos.X + size.X * (1 - pivot.X), pos.Y + size.Y * (1 - pivot.Y), pos.Z));
        return Clip(new PixelRect(bottomLeft.x - margin, topRight.y - margin, topRight.x - bottomLeft.x + 2 * margin, bottomLeft.y - topRight.y + 2 * margin));
    }

    /// <summary>The area an object covers, turning, anywhere between where it is and world x
    /// <paramref name="toX"/> at the same height (a tyre rolling across the menu).</summary>
    public PixelRect Sweep(string name, float toX, int margin = 6)
    {
        var here = Bounds(name, margin, anyTurn: true);
        int dx = Pixel(new Vector3(toX, 0, 0)).x - Pixel(new Vector3(Find(name).transform.position.X, 0, 0)).x;
        int x0 = Math.Min(here.x, here.x + dx), x1 = Math.Max(here.x + here.width, here.x + here.width + dx);
        return Clip(new PixelRect(x0, here.y, x1 - x0, here.height));
    }

    /// <summary>A box of the given world size centred on a world point.</summary>
    public PixelRect Box(Vector3 centre, float worldWidth, float worldHeight)
    {
        var a = Pixel(centre - new Vector3(worldWidth / 2, -worldHeight / 2, 0));
        var b = Pixel(centre + new Vector3(worldWidth / 2, -worldHeight / 2, 0));
        return Clip(new PixelRect(a.x, a.y, b.x - a.x, b.y - a.y));
    }

    PixelRect Clip(PixelRect r)
    {
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y);
        int x1 = Math.Min(width, r.x + r.width), y1 = Math.Min(height, r.y + r.height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Plays a gesture on the headless world: every move is seen by one frame (the real game's
    /// frames come at least as often as the gesture's steps), a pause runs its length in frames.
    /// </summary>
    public void Replay(Gesture g, Action<int>? afterFrame = null)
    {
        int frame = 0;
        foreach (var (op, x, y, pause) in g.ops)
        {
            switch (op)
            {
                case "move": host.MoveScreen(Screen((x, y))); break;
                case "down": host.PressScreen(host.world.pointer.position); Step(); afterFrame?.Invoke(++frame); break;
                case "up": host.ReleaseScreen(host.world.pointer.position); Step(); afterFrame?.Invoke(++frame); break;
                case "sleep":
                    int n = Math.Max(1, (int)Math.Round(pause / FrameTime));
                    for (int i = 0; i < n; i++) { Step(); afterFrame?.Invoke(++frame); }
                    break;
            }
        }
    }

    public void Dispose() => host.Dispose();
}
