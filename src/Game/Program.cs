using Zorbel.Engine;

namespace Zorbel;

public static class Program
{
    /// <summary>The scene the program opens with.</summary>
    public const string StartScene = "Start";

    public static void Main()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Write($"[fatal] {e.ExceptionObject}");
        GrownUps.Install();
        using var game = new WindowHost("Zorbel", StartScene, typeof(Program).Assembly);
        game.Run();
    }
}
