using Zorbel.Engine;

namespace Zorbel;

/// <summary>A step button of the sound panel: its volume ("music" or "effects") and direction.</summary>
public class VolumeButtonScript : Behaviour
{
    public string group = "music";
    public int step = 1;

    protected override void OnPointerDown() => transform.parent?.gameObject.GetComponent<SoundPanelScript>()?.change(group, step);
}
