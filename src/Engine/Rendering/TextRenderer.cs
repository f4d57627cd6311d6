namespace Zorbel.Engine;

/// <summary>
/// Lines of text at the object's place, in a font shipped under content/fonts/. The size is the
/// line height in world units (object scale included); text is drawn from its anchor: the
/// alignment picks the left end, middle or right end of each line; lines go downwards.
/// </summary>
public sealed partial class TextRenderer : Renderer
{
    public string text = "";
    /// <summary>The font, or several joined by '+': a letter the first lacks comes from the next.</summary>
    public string font = "Quicksand-Bold";
    public float size = 0.5f;
    public Color color = Color.black;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>Extra space between lines, as a fraction of the size.</summary>
    public float lineSpacing = 0.25f;

    /// <summary>The font is read and checked when the text comes into play, so a bad one is known (and logged) at once.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (world is IContentWorld w)
            foreach (var name in FontFile.Names(font)) w.content.Load<FontFile>(name);
    }

    internal override void Draw(IDrawContext ctx)
    {
        if (text.Length == 0) return;
        var t = transform;
        var s = t.lossyScale;
        ctx.DrawText(this, t.position, size * MathF.Abs(s.Y), color * sharedMaterial.color);
    }
}
