using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The maker's logo at start-up: the star slides and turns, the logo fades in with a chime and a
/// pop, its two parts fly apart, and after four seconds the menu loads.
/// </summary>
public class SplashScript : Behaviour
{
    public AudioSource? audioChime;
    public AudioSource? audioPop;
    /// <summary>Seconds left before "Main" loads.</summary>
    public float delay = 4.0f;

    SpriteRenderer? logoTitleRenderer, logoRenderer;

    protected override void Start()
    {
        var star = GameObject.Find("moving_star")!;
        var logoTitle = GameObject.Find("vorlaneLogoTitle")!;
        var logo = GameObject.Find("vorlaneLogo")!;

        Tween.RotateBy(star, -0.3f).Over(2f).Ease(Ease.Linear).After(1f);
        Tween.MoveTo(star, x: 500f).Local().Over(2f).Ease(Ease.InOutQuad);

        // The logos are authored opaque: start them fully transparent.
        logoTitleRenderer = logoTitle.GetComponent<SpriteRenderer>()!;
        logoRenderer = logo.GetComponent<SpriteRenderer>()!;
        logoTitleRenderer.color += new Color(0, 0, 0, -1);
        logoRenderer.color += new Color(0, 0, 0, -1);

        audioChime = gameObject.AddComponent<AudioSource>();
        audioChime.clip = Resources.Load<AudioClip>("magic-chime-02");
        audioChime.PlayDelayed(0.6f);

        audioPop = gameObject.AddComponent<AudioSource>();
        audioPop.clip = Resources.Load<AudioClip>("cartoon-sounds-pops-01");
        audioPop.PlayDelayed(2.5f);

        Tween.MoveTo(logoTitle, x: 1000f).Local().Over(0.3f).Ease(Ease.Linear).After(3.8f);
        Tween.MoveTo(logo, x: -1000f).Local().Over(0.3f).Ease(Ease.Linear).After(3.8f);
    }

    protected override void Update()
    {
        if (Time.fixedTime > 1.0f)
        {
            // Fade in by one unit of alpha per second of frame time; nothing clamps it.
            var fade = new Color(0, 0, 0, Time.deltaTime);
            logoTitleRenderer!.color += fade;
            logoRenderer!.color += fade;
        }

        delay -= Time.deltaTime;
        if (delay <= 0f) Scenes.LoadScene("Main");
    }
}
