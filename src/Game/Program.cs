using Zorbel.Engine;

namespace Zorbel;

public static class Program
{
    /// <summary>The scene the program opens with.</summary>
    public const string StartScene = "Start";

    /// <summary>Scenes the game cannot run without besides the first: a damaged one shows the fault screen.</summary>
    public static readonly string[] EssentialScenes = ["Main"];

    public static int Main(string[] args)
    {
        var (language, note) = Language.Pick(args, Environment.GetEnvironmentVariable);
        Language.Choose(language, note);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Write($"[fatal] {e.ExceptionObject}");
        NativeHeap.ReturnLargeBlocks();
        GrownUps.Install();
        WindowHost.faultText = Language.FaultText;
        return WindowHost.RunGame("Zorbel", StartScene, EssentialScenes, typeof(Program).Assembly);
    }
}
