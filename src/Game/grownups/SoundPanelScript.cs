using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The about page's sound panel: the music and the sound-effect volumes in five steps each, shown
/// as five level marks. It asks the grown-ups' check at the first step of a visit and stays open
/// for the rest of that visit. The volumes last for the run, like the music switch.
///
/// The music volume and the menu's music switch agree: with the music switched off the panel
/// shows no music level; a step up then switches the music on at the first level, and a step
/// down from the first level switches it off (the switch in the menu then shows it off, and
/// turns it on again at that first level).
/// </summary>
public class SoundPanelScript : Behaviour
{
    public const int Steps = 5;
    /// <summary>A grown-up has passed the check during this visit of the page.</summary>
    public bool unlocked;
    Sprite? _on, _off;
    AudioSource? _song;

    protected override void Start()
    {
        _on = Resources.Load<Sprite>("gate/level_on");
        _off = Resources.Load<Sprite>("gate/level_off");
    }

    protected override void Update()
    {
        var audio = world?.audio;
        if (audio == null) return;
        Show("music", musicSwitchedOff() ? 0f : audio.musicVolume);
        Show("effects", audio.effectsVolume);
    }

    void Show(string group, float volume)
    {
        int lit = (int)MathF.Round(volume * Steps);
        for (int i = 1; i <= Steps; i++)
        {
            var mark = transform.Find(group + "_level_" + i)?.gameObject.GetComponent<SpriteRenderer>();
            if (mark != null) mark.sprite = i <= lit ? _on : _off;
        }
    }

    /// <summary>Moves one volume a step up or down, asking the grown-ups first on a locked panel.</summary>
    public void change(string group, int step)
    {
        if (unlocked) { apply(group, step); return; }
        ParentalGate.Ask("change the sound", () => { unlocked = true; apply(group, step); });
    }

    void apply(string group, int step)
    {
        var audio = world?.audio;
        if (audio == null) return;
        if (group == "music")
        {
            var song = Song();
            if (song != null && !song.isPlaying)
            {
                // Switched off: only a step up does anything, and it switches the music on softly.
                if (step <= 0) return;
                audio.musicVolume = 1f / Steps;
                song.Play();
                return;
            }
            float next = Snap(audio.musicVolume + step / (float)Steps);
            if (next <= 0f && song != null) { song.Pause(); return; }
            audio.musicVolume = next;
        }
        else if (group == "effects") audio.effectsVolume = Snap(audio.effectsVolume + step / (float)Steps);
    }

    static AudioSource? Song() => GameObject.Find("song")?.GetComponent<AudioSource>();

    bool musicSwitchedOff()
    {
        if (_song == null || !_song.isAlive) _song = Song();
        return _song != null && !_song.isPlaying;
    }

    static float Snap(float v) => Math.Clamp(MathF.Round(v * Steps) / Steps, 0f, 1f);
}
