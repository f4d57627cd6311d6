namespace Zorbel.Engine;

/// <summary>One state of a frame animation.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public Sprite[] frames = [];
    public float fps = 12f;
    public bool loop = true;
    /// <summary>The state that follows when a non-looping state ends ("" stays on the last frame).</summary>
    public string next = "";
}
