using System.Numerics;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// Pictures are shipped with the pixels they cover in a 1920 × 1080 window (the content builder
/// reads the sizes the scene builder measured). Played in that window, on the real scenes, through
/// the moments that draw pictures largest (a press's squash, the puzzle's party and its sparkles, a
/// word's picture popping up, the drive's backdrops and its finish, the grown-ups' card), no picture is ever drawn
/// with more window pixels than it has, which would blur it; only a picture of one colour may be
/// stretched (the grown-ups' shade), as it looks the same at any size.
/// </summary>
public sealed class PictureSizeTests
{
    /// <summary>At most this many window pixels per picture pixel (the sizes are rounded up).</summary>
    const float Allowed = 1.005f;

    sealed class Watch
    {
        public readonly SortedDictionary<string, (float k, string where)> Over = new(StringComparer.Ordinal);
        public int Checked;
        readonly Dictionary<string, bool> _oneColour = new(StringComparer.Ordinal);

        /// <summary>Every picture the frame draws, at its scale in the window.</summary>
        public void Frame(GameRun run, string moment)
        {
            var cam = run.World.mainCamera;
            if (cam == null) return;
            float ppu = cam.pixelsPerUnit;
            foreach (var r in run.World.renderers)
            {
                switch (r)
                {
                    case SpriteRenderer { sprite: { } s } sr:
                        Note(s, sr.transform.lossyScale, 1f, ppu, moment + " " + sr.gameObject.name);
                        break;
                    case ParticleSystem { sprite: { } s } ps when ps.particleCount > 0:
                        float largest = 0;
                        for (int i = 0; i < ps.particleCount; i++)
                            if (ps.GetParticle(i, out _, out var size, out _)) largest = MathF.Max(largest, size);
                        Note(s, ps.transform.lossyScale, largest, ppu, moment + " " + ps.gameObject.name);
                        break;
                }
            }
        }

        void Note(Sprite s, Vector3 scale, float size, float ppu, string where)
        {
            Checked++;
            float k = MathF.Max(MathF.Abs(scale.X) * s.size.X / s.texture.width, MathF.Abs(scale.Y) * s.size.Y / s.texture.height) * size * ppu;
            if (k > Allowed && !OneColour(s.name) && (!Over.TryGetValue(s.name, out var had) || k > had.k)) Over[s.name] = (k, where);
        }

        /// <summary>Whether every pixel of the shipped picture is the same.</summary>
        bool OneColour(string picture)
        {
            if (_oneColour.TryGetValue(picture, out var known)) return known;
            using var file = File.OpenRead(Path.Combine(ContentStore.Locate().root, "resources", picture + ".png"));
            var px = StbImageSharp.ImageResult.FromStream(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
            bool one = true;
            for (int i = 4; i < px.Length && one; i++) one = px[i] == px[i % 4];
            return _oneColour[picture] = one;
        }

        public void Run(GameRun run, float seconds, string moment)
        {
            for (float t = 0; t < seconds; t += 1f / 60f)
            {
                run.Step();
                Frame(run, moment);
            }
        }
    }

    static GameRun Full() => new(width: 1920, height: 1080);

    static IEnumerable<(string moment, Action<GameRun, Watch> play)> Moments()
    {
        yield return ("the splash, the title and the menu", (run, w) => { run.Host.Load("Start"); w.Run(run, 14f, "start"); });
        // Every button of the menu squashed and springing back (held, then let go far from it); a
        // vehicle card opens its puzzle at the press, so the menu is opened again after it.
        yield return ("the menu's presses", (run, w) =>
        {
            run.Host.Load("Main");
            w.Run(run, 6f, "menu");
            var buttons = run.World.rootObjects.SelectMany(Everything).Where(o => o.GetComponent<PressFeedback>() != null && o.activeInHierarchy).Select(o => o.name).ToList();
            Assert.True(buttons.Count > 34, $"only {buttons.Count} buttons in the menu");
            foreach (var name in buttons)
            {
                if (run.Scene != "Main")
                {
                    run.Host.Load("Main");
                    w.Run(run, 0.5f, "menu again");
                }
                var button = run.Find(name);
                run.Host.PressWorld(button.transform.position);
                w.Run(run, 0.5f, "press " + name);
                run.Host.ReleaseWorld(new Vector3(0, -20, 0));
                w.Run(run, 0.1f, "after " + name);
            }
        }
        );
        foreach (var car in new[] { "32", "12", "9" })
            yield return ($"the puzzle of vehicle {car} and its party", (run, w) =>
            {
                General.ActualCar = car;
                run.Host.Load("Puzzle");
                w.Run(run, 1f, "puzzle");
                for (int k = 1; k <= 5; k++)
                {
                    var piece = run.Find("character" + car + "_" + k);
                    var parts = piece.GetComponent<PartsScript>()!;
                    var spot = piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0));
                    run.Host.PressWorld(piece.transform.position);
                    w.Run(run, 0.1f, "lift " + piece.name);
                    run.Host.MoveWorld(spot);
                    w.Run(run, 0.5f, "carry " + piece.name);
                    run.Host.ReleaseWorld(spot);
                    w.Run(run, 0.3f, "place " + piece.name);
                }
                w.Run(run, 3.5f, "party");
            }
            );
        // Each of the drive's backdrops comes up for some seed.
        for (int seed = 1; seed <= 8; seed++)
        {
            int s = seed;
            yield return ($"the drive, seed {s}", (run, w) => { Rng.Seed(s); run.Host.Load("TestCar"); w.Run(run, 1f, "drive"); });
        }
        // The finish line: the flag waves and the confetti and streamers fly in view of the camera.
        yield return ("the drive's finish and its party", (run, w) =>
        {
            Rng.Seed(1);
            run.Host.Load("TestCar");
            w.Run(run, 0.5f, "drive");
            run.Host.PressWorld(run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0));
            w.Run(run, 0.5f, "pedal");
            var body = run.Find("CarBody9").transform;
            body.position = new Vector3(run.Find("finish").transform.position.X - 2.6f, body.position.Y, body.position.Z);
            for (int i = 0; i < 200 && !General.FinishRace; i++) w.Run(run, 1f / 60f, "to the line");
            Assert.True(General.FinishRace, "the vehicle did not cross the finish line");
            w.Run(run, 3.5f, "finish party");
        }
        );
        foreach (var word in new[] { 0, 20, 25 })
            yield return ($"word {word} placed and its picture shown", (run, w) =>
            {
                General.WordsCurrentWord = word;
                run.Host.Load("Words");
                w.Run(run, 0.5f, "words");
                var tiles = run.World.rootObjects.SelectMany(Everything).Where(o => o.GetComponent<LettersScript>() != null && o.activeInHierarchy).ToList();
                foreach (var tile in tiles)
                {
                    var shadow = GameObject.Find(tile.name + "_shadow");
                    if (shadow == null) continue;
                    var from = tile.transform.position;
                    var to = shadow.transform.position;
                    run.Host.PressWorld(from);
                    run.Step();
                    foreach (var (a, b) in new[] { (from, new Vector3(from.X, 1.5f, 0)), (new Vector3(from.X, 1.5f, 0), new Vector3(to.X, 1.5f, 0)), (new Vector3(to.X, 1.5f, 0), to) })
                        for (int i = 1; i <= 15; i++)
                        {
                            run.Host.MoveWorld(Vector3.Lerp(a, b, i / 15f));
                            run.Step();
                            w.Frame(run, "carry " + tile.name);
                        }
                    run.Host.ReleaseWorld(to);
                    w.Run(run, 0.2f, "placed " + tile.name);
                }
                w.Run(run, 6f, "word done");
            }
            );
        yield return ("the grown-ups' card and the about page", (run, w) =>
        {
            run.Host.Load("scene_about");
            w.Run(run, 1f, "about");
            ParentalGate.Ask("share Zorbel", () => { });
            w.Run(run, 1f, "card");
        }
        );
    }

    static IEnumerable<GameObject> Everything(GameObject o) =>
        new[] { o }.Concat(o.transform.children.SelectMany(c => Everything(c.gameObject)));

    [Fact]
    public void No_picture_is_drawn_larger_than_its_pixels_in_a_1920x1080_window()
    {
        var failures = new List<string>();
        int checkedPictures = 0;
        foreach (var (moment, play) in Moments())
        {
            using var run = Full();
            var watch = new Watch();
            play(run, watch);
            checkedPictures += watch.Checked;
            foreach (var (name, (k, where)) in watch.Over)
                failures.Add($"{moment}: '{name}' drawn at {k:F3} window pixels per picture pixel ({where})");
            Assert.Empty(run.Errors);
        }
        Assert.True(checkedPictures > 10000, $"only {checkedPictures} pictures were drawn");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
