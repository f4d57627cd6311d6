using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// MonoGame's DesktopGL window as its template makes it (fixed 60 Hz step, vsync), 1280x720,
// drawing one picture over the whole window: the PNG file named on the command line, read and
// uploaded when the content loads. It reports the moment of its first drawn frame on its output
// and then runs until it is stopped.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: OnePictureWindow <picture.png>");
    return 2;
}
using var game = new OnePictureGame(args[0]);
game.Run();
return 0;

sealed class OnePictureGame : Game
{
    readonly GraphicsDeviceManager _graphics;
    readonly string _path;
    SpriteBatch? _batch;
    Texture2D? _picture;
    bool _reported;

    public OnePictureGame(string path)
    {
        _path = path;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        IsMouseVisible = true;
        Window.Title = "One picture";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _picture = Texture2D.FromFile(GraphicsDevice, _path);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin();
        _batch.Draw(_picture!, new Rectangle(0, 0, GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height), Color.White);
        _batch.End();
        base.Draw(gameTime);
        if (_reported) return;
        _reported = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F1}"));
        Console.Out.Flush();
    }
}
