using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// What the window does when things go wrong around the game: no display to open on, a first
/// scene (or another scene the game cannot do without) that cannot be loaded, and the window
/// being hidden or minimised.
/// </summary>
public sealed partial class WindowHost
{
    /// <summary>Exit codes: 0 closed normally, 2 closed on the fault screen, 3 no display, 4 the window failed.</summary>
    public const int ExitFault = 2, ExitNoDisplay = 3, ExitCrashed = 4;

    /// <summary>Scenes the game cannot run without besides the first; one that fails to load shows the fault screen.</summary>
    public IReadOnlyList<string> essentialScenes { get; init; } = [];

    /// <summary>The process exit code once the window has closed.</summary>
    public int exitCode => _fault != null ? ExitFault : 0;

    /// <summary>
    /// Opens the game's window and runs it until it is closed; returns the exit code. Without a
    /// display it says so in one line and returns at once.
    /// </summary>
    /// <summary>Compiles ahead what the JIT would compile on the way to the first pictures;
    /// nothing in a build compiled ahead of time.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the warm-up finds what it can and skips the rest; in a build compiled ahead of time it does not run")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "runs only where code is compiled at run time")]
    static void WarmUp()
    {
        if (RuntimeFeature.IsDynamicCodeCompiled) StartWarmUp.Begin();
    }

    public static int RunGame(string title, string firstScene, IReadOnlyList<string> essentialScenes, Action registerComponents)
    {
        // What the way to the first pictures would compile on this thread is compiled meanwhile,
        // and the C heap keeps what the window's set-up frees until they show.
        WarmUp();
        StartHeap.Hold();
        if (!DisplayProbe.CanOpenWindow(TimeSpan.FromSeconds(5), out var why))
        {
            Console.Error.WriteLine($"[fatal] no display could be opened ({why}); {title} needs a desktop window to show in");
            return ExitNoDisplay;
        }
        // The first scene is read while the window opens, with no collection until it shows.
        StartCollections.Hold();
        var readAhead = ReadAhead.Start(firstScene, registerComponents);
        try
        {
            // SDL sets up its video and the window while the host is made.
            StartCompose.Skip();
            WindowHost made;
            try { made = new WindowHost(title, firstScene, readAhead) { essentialScenes = essentialScenes }; }
            finally { StartCompose.Restore(); }
            using var game = made;
            game.Run();
            return game.exitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[fatal] the window failed: {e.GetType().Name}: {e.Message}");
            return ExitCrashed;
        }
    }

    // ---- content -------------------------------------------------------------------------------

    /// <summary>
    /// Every shipped file is checked against the manifest off the main thread once the game shows
    /// its first pictures (<paramref name="start"/>); files asked for before that are checked as
    /// they are asked for.
    /// </summary>
    static void PrepareContent(ContentStore content, Task start)
    {
        content.decodeOnLoad = true;
        if (!content.hasManifest)
            Log.Once("content|no-manifest", $"[warn] content/{ContentManifest.FileName} is missing: files are checked only for their sizes");
        _ = start.ContinueWith(_ => content.CheckAllInBackground(), TaskScheduler.Default);
    }

    // ---- the fault screen ----------------------------------------------------------------------

    string? _fault;
    Task<string?>? _essentialCheck;

    /// <summary>Watches scene loads: the first scene or an essential one that fails turns the window into the fault screen.</summary>
    void WatchScenes(World world)
    {
        world.scenes.SceneFailed += (name, file, message) =>
        {
            if (name == _firstScene || essentialScenes.Contains(name)) ShowFault(file ?? $"scenes/{name}.json");
        };
        // The essential scenes are read and parsed ahead, so a damaged one shows at once, not when it is first needed.
        var content = world.content;
        var names = essentialScenes.ToArray();
        _essentialCheck = Task.Run(() =>
        {
            foreach (var n in names)
            {
                try
                {
                    var scene = content.ReadScene(n, out var unusable);
                    if (scene == null)
                    {
                        if (unusable == null) Log.Once("scene-failed|" + n, $"[error] there is no scene named '{n}'");
                        return $"scenes/{n}.json";
                    }
                    SceneData.ParseCached(scene.Value.text, scene.Value.file);
                }
                catch (Exception e)
                {
                    Log.Once("scene-failed|" + n, "[error] " + (e is SceneFormatException ? e.Message : $"scenes/{n}.json: cannot be read ({e.GetType().Name})"));
                    return $"scenes/{n}.json";
                }
            }
            return null;
        });
    }

    void ShowFault(string file)
    {
        if (_fault != null) return;
        _fault = file.Replace('\\', '/');
        Log.Once("fault-screen", $"[error] {Window.Title} cannot go on: content/{_fault} is damaged or missing; the window shows how to repair it");
        try { _world?.audio.Suspend(); } catch (Exception) { }
    }

    /// <summary>While the fault screen shows, the game stands still; true when this frame is the fault screen's.</summary>
    bool UpdateFault()
    {
        if (_fault == null && _essentialCheck is { IsCompleted: true } check)
        {
            _essentialCheck = null;
            if (check.Result is string bad) ShowFault(bad);
        }
        if (_fault == null) return false;
        Thread.Sleep(30); // nothing moves: no need to spin
        return true;
    }

    Texture2D? _pixel;
    FontStashSharp.FontSystem? _faultFont;
    bool _faultFontTried;

    /// <summary>Draws the fault screen; false when there is none.</summary>
    bool DrawFault()
    {
        if (_fault == null) return false;
        var device = GraphicsDevice;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return true;
        device.Clear(new XColor(0x9f, 0xdc, 0xff)); // the menu's sky
        _batch ??= new SpriteBatch(device);
        _pixel ??= MakePixel(device);
        var (lines, fontName) = FaultText(Window.Title, _fault);
        var ink = new XColor(0x1d, 0x2b, 0x53);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, null);
        // A card in the middle, in the game's warm yellow.
        int cw = Math.Min(b.Width - 40, 1000), ch = Math.Min(b.Height - 40, 300);
        var card = new Rectangle((b.Width - cw) / 2, (b.Height - ch) / 2, cw, ch);
        _batch.Draw(_pixel, card, new XColor(0xff, 0xd8, 0x4d));
        var font = FaultFont(fontName);
        // The lines stand in the middle of the card.
        float block = 0;
        for (int i = 0; i < lines.Length; i++) block += (i == 0 ? Math.Max(18, ch / 7) : Math.Max(12, ch / 13)) * 1.6f;
        float y = card.Y + (ch - block) / 2f + ch * 0.03f;
        for (int i = 0; i < lines.Length; i++)
        {
            int px = i == 0 ? Math.Max(18, ch / 7) : Math.Max(12, ch / 13);
            if (font != null)
            {
                var f = font.GetFont(px);
                var size = f.MeasureString(lines[i]);
                if (size.X > cw - 20) { f = font.GetFont(Math.Max(8, (int)(px * (cw - 20) / size.X))); size = f.MeasureString(lines[i]); }
                f.DrawText(_batch, lines[i], new XVector2(b.Width / 2f - size.X / 2f, y), ink);
            }
            else
            {
                int dot = Math.Max(1, Math.Min(px / 7, (cw - 20) / Math.Max(1, 6 * lines[i].Length)));
                BlockFont.Draw(_batch, _pixel, lines[i], b.Width / 2 - BlockFont.Width(lines[i], dot) / 2, (int)y, dot, ink);
            }
            y += px * 1.6f;
        }
        _batch.End();
        return true;
    }

    /// <summary>
    /// The fault screen's four lines and their font, in the player's language: the game says them
    /// (from the title and the damaged file); without it, or when it fails, they are in English.
    /// </summary>
    public static Func<string, string, (string[] lines, string font)?>? faultText;

    static (string[] lines, string font) FaultText(string title, string file)
    {
        try
        {
            if (faultText?.Invoke(title, file) is { } said && said.lines.Length > 0) return said;
        }
        catch (Exception) { }
        return (new[]
        {
            $"{title} cannot start",
            $"The file content/{file} is damaged or missing.",
            $"Please reinstall {title} to repair it.",
            "Close this window to quit.",
        }, "Quicksand-Bold");
    }

    FontStashSharp.FontSystem? FaultFont(string name)
    {
        if (_faultFontTried) return _faultFont;
        _faultFontTried = true;
        try
        {
            foreach (var part in FontFile.Names(name))
            {
                var f = (_world?.content ?? ContentStore.Locate()).Load<FontFile>(part);
                if (f == null) continue;
                _faultFont ??= new FontStashSharp.FontSystem();
                _faultFont.AddFont(f.data);
            }
        }
        catch (Exception) { _faultFont = null; }
        return _faultFont;
    }

    static Texture2D MakePixel(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(new[] { XColor.White });
        return t;
    }

    // ---- hidden or minimised -------------------------------------------------------------------

    bool _hidden, _wasHidden, _everShown;
    IntPtr _sdl;
    delegate uint WindowFlagsFn(IntPtr window);
    WindowFlagsFn? _windowFlags;

    /// <summary>
    /// While the window is hidden or minimised nothing is drawn or stepped, the sounds are held,
    /// and the loop sleeps; true for such a frame. The first frame after it counts as one normal
    /// frame, so the game goes on where it stood.
    /// </summary>
    bool WhileHidden()
    {
        bool hidden = WindowHidden();
        if (hidden != _hidden)
        {
            _hidden = hidden;
            if (hidden) _world?.audio.Suspend();
            else { _world?.audio.Resume(); _wasHidden = true; }
        }
        if (!hidden) return false;
        SuppressDraw();
        Thread.Sleep(100);
        return true;
    }

    /// <summary>The frame time the world steps with: the real one, but a normal frame just after the window comes back.</summary>
    float FrameTime(GameTime gameTime)
    {
        if (_wasHidden) { _wasHidden = false; return 1f / 60f; }
        return (float)gameTime.ElapsedGameTime.TotalSeconds;
    }

    bool WindowHidden()
    {
        try
        {
            if (_windowFlags == null)
            {
                if (_sdl == IntPtr.Zero && !TryLoadSdl(out _sdl)) return false;
                _windowFlags = Marshal.GetDelegateForFunctionPointer<WindowFlagsFn>(NativeLibrary.GetExport(_sdl, "SDL_GetWindowFlags"));
            }
            uint flags = _windowFlags(Window.Handle);
            const uint Shown = 0x4, Hidden = 0x8, Minimised = 0x40;
            bool hidden = (flags & (Hidden | Minimised)) != 0 || (flags & Shown) == 0;
            // The window is still hidden on the very first update, before it is first shown: that is not hiding.
            if (!hidden) _everShown = true;
            return hidden && _everShown;
        }
        catch (Exception) { _sdl = new IntPtr(-1); return false; }
    }

    static bool TryLoadSdl(out IntPtr lib)
    {
        lib = IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"] : ["libSDL2-2.0.so.0"];
        foreach (var n in names)
        {
            foreach (var dir in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native") })
                if (NativeLibrary.TryLoad(Path.Combine(dir, n), out lib)) return true;
            if (NativeLibrary.TryLoad(n, out lib)) return true;
            foreach (var dir in Directory.Exists(Path.Combine(AppContext.BaseDirectory, "runtimes")) ? Directory.GetDirectories(Path.Combine(AppContext.BaseDirectory, "runtimes")) : [])
                if (NativeLibrary.TryLoad(Path.Combine(dir, "native", n), out lib)) return true;
        }
        return false;
    }
}

/// <summary>A small built-in block font for the fault screen, used when the shipped font cannot be: capitals, digits and a few marks.</summary>
internal static class BlockFont
{
    // Five columns by seven rows per character, '#' for a dot.
    static readonly Dictionary<char, string[]> Glyphs = Build();

    public static int Width(string text, int dot) => text.Length * 6 * dot;

    public static void Draw(SpriteBatch batch, Texture2D pixel, string text, int x, int y, int dot, XColor ink)
    {
        foreach (char raw in text)
        {
            char c = char.ToUpperInvariant(raw);
            if (Glyphs.TryGetValue(c, out var rows))
                for (int r = 0; r < 7; r++)
                    for (int col = 0; col < 5; col++)
                        if (rows[r][col] == '#') batch.Draw(pixel, new Rectangle(x + col * dot, y + r * dot, dot, dot), ink);
            x += 6 * dot;
        }
    }

    static Dictionary<char, string[]> Build()
    {
        const string art =
            "A .###. #...# #...# ##### #...# #...# #...#|B ####. #...# #...# ####. #...# #...# ####.|" +
            "C .###. #...# #.... #.... #.... #...# .###.|D ####. #...# #...# #...# #...# #...# ####.|" +
            "E ##### #.... #.... ####. #.... #.... #####|F ##### #.... #.... ####. #.... #.... #....|" +
            "G .###. #...# #.... #.### #...# #...# .####|H #...# #...# #...# ##### #...# #...# #...#|" +
            "I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.|J ..### ...#. ...#. ...#. ...#. #..#. .##..|" +
            "K #...# #..#. #.#.. ##... #.#.. #..#. #...#|L #.... #.... #.... #.... #.... #.... #####|" +
            "M #...# ##.## #.#.# #.#.# #...# #...# #...#|N #...# ##..# #.#.# #..## #...# #...# #...#|" +
            "O .###. #...# #...# #...# #...# #...# .###.|P ####. #...# #...# ####. #.... #.... #....|" +
            "Q .###. #...# #...# #...# #.#.# #..#. .##.#|R ####. #...# #...# ####. #.#.. #..#. #...#|" +
            "S .#### #.... #.... .###. ....# ....# ####.|T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..|" +
            "U #...# #...# #...# #...# #...# #...# .###.|V #...# #...# #...# #...# #...# .#.#. ..#..|" +
            "W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.|X #...# #...# .#.#. ..#.. .#.#. #...# #...#|" +
            "Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..|Z ##### ....# ...#. ..#.. .#... #.... #####|" +
            "0 .###. #...# #..## #.#.# ##..# #...# .###.|1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.|" +
            "2 .###. #...# ....# ...#. ..#.. .#... #####|3 ####. ....# ....# .###. ....# ....# ####.|" +
            "4 ...#. ..##. .#.#. #..#. ##### ...#. ...#.|5 ##### #.... ####. ....# ....# #...# .###.|" +
            "6 .###. #.... #.... ####. #...# #...# .###.|7 ##### ....# ...#. ..#.. .#... .#... .#...|" +
            "8 .###. #...# #...# .###. #...# #...# .###.|9 .###. #...# #...# .#### ....# ....# .###.|" +
            ". ..... ..... ..... ..... ..... .##.. .##..|, ..... ..... ..... ..... .##.. ..#.. .#...|" +
            "- ..... ..... ..... .###. ..... ..... .....|/ ....# ....# ...#. ..#.. .#... #.... #....|" +
            ": ..... .##.. .##.. ..... .##.. .##.. .....|_ ..... ..... ..... ..... ..... ..... #####|" +
            "' ..#.. ..#.. .#... ..... ..... ..... .....|! ..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..";
        var d = new Dictionary<char, string[]>();
        foreach (var g in art.Split('|'))
        {
            var parts = g.Split(' ');
            d[parts[0][0]] = parts[1..];
        }
        return d;
    }
}
