using Zorbel.Engine;

namespace Zorbel;

public static class Program
{
    /// <summary>The scene the program opens with.</summary>
    public const string StartScene = "Start";

    /// <summary>Scenes the game cannot run without besides the first: a damaged one shows the fault screen.</summary>
    public static readonly string[] EssentialScenes = ["Main"];

    public static int Main()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Write($"[fatal] {e.ExceptionObject}");
        NativeHeap.ReturnLargeBlocks();
        GrownUps.Install();
        return WindowHost.RunGame("Zorbel", StartScene, EssentialScenes, typeof(Program).Assembly);
    }
}
