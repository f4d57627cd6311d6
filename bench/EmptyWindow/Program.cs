using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// MonoGame's empty window as the DesktopGL template has it (fixed 60 Hz step, vsync, a clear
// to cornflower blue), 1280x720. It reports the moment of its first drawn frame on its output and
// then runs until it is stopped.
using var game = new EmptyGame();
game.Run();

sealed class EmptyGame : Game
{
    readonly GraphicsDeviceManager _graphics;
    bool _reported;

    public EmptyGame()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        IsMouseVisible = true;
        Window.Title = "Empty";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (_reported) return;
        _reported = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F1}"));
        Console.Out.Flush();
    }
}
