using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// One element of the title that plays over the menu once per run. What it does depends on the
/// name of its object; the last slide of "title_puzzle" ends the title and reloads the menu.
/// </summary>
public class LoadingScript : Behaviour
{
    /// <summary>Seconds since this instance started, while the title plays.</summary>
    public double timer = 0.0;
    /// <summary>This instance has sounded the siren.</summary>
    public bool police = false;

    /// <summary>The source and clip of the siren, made when the title starts so that sounding it adds nothing in play.</summary>
    AudioSource? _siren;
    AudioClip? _sirenClip;

    protected override void Start()
    {
        if (!General.LoadingScreen) return;
        _siren = gameObject.AddComponent<AudioSource>();
        _sirenClip = Resources.Load<AudioClip>("siren");
        // The title's pictures slide in from beside the view.
        Preload.Pictures(gameObject);
        switch (name)
        {
            case "title_zorbel":
                Tween.MoveTo(gameObject, x: 0f).Over(1f).Ease(Ease.InOutQuad);
                Tween.MoveTo(gameObject, y: -30f).Over(1f).After(5f).Ease(Ease.InOutQuad);
                break;
            case "title_puzzle":
                Tween.MoveTo(gameObject, x: 1f).Over(0.7f).After(1.5f).Ease(Ease.InOutQuad);
                Tween.MoveTo(gameObject, y: -30f).Over(1f).After(5f).Ease(Ease.InOutQuad).Then(nameof(kill));
                break;
            case "background_loading":
                transform.position = new System.Numerics.Vector3(0f, 0f, 20f);
                break;
            case "drive_grass":
                Tween.MoveTo(gameObject, y: -30f).Over(1f).After(5f).Ease(Ease.InOutQuad);
                break;
        }
    }

    protected override void Update()
    {
        if (!General.LoadingScreen) return;
        timer += Time.deltaTime;
        if (timer > 3.0 && !police)
        {
            _siren ??= gameObject.AddComponent<AudioSource>();
            _siren.PlayOneShot(_sirenClip ??= Resources.Load<AudioClip>("siren"), 0.3f);
            police = true;
        }
    }

    /// <summary>End of the title: it is not shown again in this run, and the menu reloads.</summary>
    public void kill()
    {
        General.LoadingScreen = false;
        Scenes.LoadScene("Main");
    }
}
