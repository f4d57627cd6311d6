using System.Numerics;

namespace Zorbel.Engine;

/// <summary>Something drawn: sprites and particles. Drawn by sorting order, then farther first, then scene order.</summary>
public abstract partial class Renderer : Component
{
    public int sortingOrder;
    /// <summary>World z taken just before sorting.</summary>
    internal float sortDepth;
    /// <summary>Most draw commands one frame of this renderer makes (a particle system: one per particle it may hold).</summary>
    internal virtual int drawCommandsAtMost => 1;
    Material _shared = Material.Default;
    Material? _own;

    /// <summary>The renderer's material; reading it gives the renderer a material of its own.</summary>
    public Material material
    {
        get => _own ??= _shared.Copy();
        set => _own = value;
    }

    public Material sharedMaterial { get => _own ?? _shared; set { _shared = value; _own = null; } }

    protected internal override void OnEnable() => (world as IRenderWorld)?.renderers.Add(this);
    protected internal override void OnDisable() => (world as IRenderWorld)?.renderers.Remove(this);
    protected internal override void OnCloned(Component original)
    {
        // A copy keeps the original's colours but not its material object.
        if (_own != null) _own = _own.Copy();
    }

    internal abstract void Draw(IDrawContext ctx);
}

/// <summary>What a renderer can ask of the window when it is drawn.</summary>
internal interface IDrawContext
{
    /// <summary>Draws a sprite's picture placed by a world matrix (x, y) with a tint.</summary>
    void DrawSprite(Sprite sprite, Vector3 position, float rotationDegrees, Vector2 scale, Color tint, bool flipX = false, bool flipY = false);
    /// <summary>Draws a text renderer's lines with the given line height in world units.</summary>
    void DrawText(TextRenderer text, Vector3 position, float lineHeight, Color tint);
}
