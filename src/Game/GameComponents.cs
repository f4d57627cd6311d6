using Zorbel.Engine;

namespace Zorbel;

/// <summary>The game's components a scene file may name. A new public component goes here (a test
/// fails for one left out).</summary>
public static class GameComponents
{
    public static void Register()
    {
        ComponentRegistry.Register(typeof(BoyScript));
        ComponentRegistry.Register(typeof(ButtonScript));
        ComponentRegistry.Register(typeof(CoinsScript));
        ComponentRegistry.Register(typeof(CompleteCameraController));
        ComponentRegistry.Register(typeof(CustomBannerScript));
        ComponentRegistry.Register(typeof(DragPanel));
        ComponentRegistry.Register(typeof(EngineRevScript));
        ComponentRegistry.Register(typeof(FinishCelebration));
        ComponentRegistry.Register(typeof(GateCloseScript));
        ComponentRegistry.Register(typeof(GateKeyScript));
        ComponentRegistry.Register(typeof(HintHandScript));
        ComponentRegistry.Register(typeof(HomeButtonScript));
        ComponentRegistry.Register(typeof(LanguageButtonScript));
        ComponentRegistry.Register(typeof(LettersScript));
        ComponentRegistry.Register(typeof(LocalTextScript));
        ComponentRegistry.Register(typeof(LoadingScript));
        ComponentRegistry.Register(typeof(MainButtonScript));
        ComponentRegistry.Register(typeof(MascotTapScript));
        ComponentRegistry.Register(typeof(MoreGamesScript));
        ComponentRegistry.Register(typeof(MusicIconScript));
        ComponentRegistry.Register(typeof(MusicScript));
        ComponentRegistry.Register(typeof(NavButtonScript));
        ComponentRegistry.Register(typeof(NextWordButtonScript));
        ComponentRegistry.Register(typeof(PanelScript));
        ComponentRegistry.Register(typeof(ParentalGate));
        ComponentRegistry.Register(typeof(PartsScript));
        ComponentRegistry.Register(typeof(PressFeedback));
        ComponentRegistry.Register(typeof(PuzzleCelebration));
        ComponentRegistry.Register(typeof(PuzzleHintScript));
        ComponentRegistry.Register(typeof(PuzzleScript));
        ComponentRegistry.Register(typeof(RateScript));
        ComponentRegistry.Register(typeof(SoundPanelScript));
        ComponentRegistry.Register(typeof(SparkleLayers));
        ComponentRegistry.Register(typeof(SplashScript));
        ComponentRegistry.Register(typeof(TestCarScript));
        ComponentRegistry.Register(typeof(VehicleHorn));
        ComponentRegistry.Register(typeof(VolumeButtonScript));
        ComponentRegistry.Register(typeof(WordPictureScript));
        ComponentRegistry.Register(typeof(WordsScript));
        ComponentRegistry.Register(typeof(WrongSpotScript));
    }
}
