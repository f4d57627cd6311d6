using Zorbel.Engine;

namespace Zorbel;

public static class Program
{
    /// <summary>The scene the program opens with.</summary>
    public const string StartScene = "Start";

    /// <summary>Scenes the game cannot run without besides the first: a damaged one shows the fault screen.</summary>
    public static readonly string[] EssentialScenes = ["Main"];

    /// <summary>Plays the game; <c>--check-scenes</c> instead loads every scene headless and says
    /// whether each loads (for a published build). <c>--language CODE</c> (else the locale) picks
    /// the language of the run.</summary>
    public static int Main(string[] args)
    {
        if (args is ["--check-scenes"]) return SceneCheck.Run(GameComponents.Register, Console.Out);
#if ZORBEL_ROAD_PROBE
        if (Environment.GetEnvironmentVariable("ZORBEL_ROAD_PROBE") == "1") StartupHook.Initialize();
#endif
        var (language, note) = Language.Pick(args, Environment.GetEnvironmentVariable);
        Language.Choose(language, note);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Write($"[fatal] {e.ExceptionObject}");
        NativeHeap.ReturnLargeBlocks();
        GrownUps.Install();
        WindowHost.faultText = Language.FaultText;
        return WindowHost.RunGame("Zorbel", StartScene, EssentialScenes, GameComponents.Register);
    }
}
