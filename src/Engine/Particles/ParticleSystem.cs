namespace Zorbel.Engine;

/// <summary>Particles in the parent's space: bursts or continuous emission, drawn with a sorting order.</summary>
public sealed class ParticleSystem : Renderer
{
    public bool playOnAwake;
    public bool isPlaying => false;
    public void Play() { }
    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() { }
    internal override void Draw(IDrawContext ctx) { }
}
