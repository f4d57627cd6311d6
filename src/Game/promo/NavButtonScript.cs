using System.Collections;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The more-games button "moregames". It starts hidden (scale 0), gets the two more-games
/// packages (or finds them loaded by an earlier visit in this run), learns the name of the scene
/// in the scene package, grows into view and enters that scene when pressed. The screen is the
/// maker's adverts, so the press asks the grown-ups first; passed, the screen's tiles and rate
/// button need no second card during that visit.
/// </summary>
public class NavButtonScript : Behaviour
{
    /// <summary>The scene of the scene package: its first scene path's file name, without folder and extension.</summary>
    public string? BundlesceneName;
    /// <summary>The assets package this button downloaded, if any.</summary>
    public Package? myLoadedAssetBundle;
    /// <summary>The scene package this button downloaded, if any.</summary>
    public Package? assetBundle;

    protected override void Start()
    {
        if (gameObject.name != "moregames") return;
        MoreGamesScript.passedVisit = null;
        transform.localScale = Vector3.Zero;
        StartCoroutine(LoadAssets());
    }

    IEnumerator LoadAssets()
    {
        var loaded = Packages.loaded;
        if (loaded.Count > 0)
        {
            // An earlier visit's packages: the second one loaded is the scene package. One alone
            // means the other failed, unless the assets package is in and the scene package was
            // only cut short by a scene change (it is then asked for again).
            if (loaded.Count == 1)
            {
                if (loaded[0].isScenePackage || Packages.HasFailed(Settings.moreGamesScene, 1)) yield break;
                myLoadedAssetBundle = loaded[0];
                StartCoroutine(LoadScene());
                yield break;
            }
            if (loaded[1].scenePaths.Count == 0) yield break;
            setSceneName(loaded[1]);
            grow();
            yield break;
        }
        var request = Packages.Request(Settings.moreGamesAssets, 1);
        yield return request;
        if (request.failed) yield return null;
        myLoadedAssetBundle = request.package;
        StartCoroutine(LoadScene());
    }

    IEnumerator LoadScene()
    {
        var request = Packages.Request(Settings.moreGamesScene, 1);
        yield return request;
        if (request.failed)
        {
            yield return null;
            yield break;
        }
        try
        {
            assetBundle = request.package;
            if (assetBundle != null && assetBundle.isScenePackage)
            {
                setSceneName(assetBundle);
                grow();
            }
        }
        catch (Exception)
        {
            // A package that cannot be read leaves the button hidden, quietly.
        }
    }

    void setSceneName(Package package) => BundlesceneName = Package.SceneName(package.scenePaths[0]);

    void grow() => Tween.ScaleTo(gameObject, x: 20f, y: 20f).Over(0.5f).Ease(Ease.OutSine);

    protected override void OnPointerDown()
    {
        if (gameObject.name != "moregames" || BundlesceneName == null) return;
        string scene = BundlesceneName;
        ParentalGate.Ask(WaysOut.MoreGames, () =>
        {
            if (ParentalGate.isOn) MoreGamesScript.passedVisit = scene;
            Scenes.LoadScene(scene);
        });
    }
}
