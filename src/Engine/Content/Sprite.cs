using System.Numerics;
using System.Text.Json;

namespace Zorbel.Engine;

/// <summary>A picture with a pivot (0..1 from the bottom left) and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; }

    public Sprite(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f; this.name = name;
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(texture.width / pixelsPerUnit, texture.height / pixelsPerUnit);

    /// <summary>Makes a sprite from a whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, pivot, pixelsPerUnit);

    internal static Sprite? LoadFile(ContentStore store, string path)
    {
        var tex = Texture.LoadFile(store, ContentStore.ResourceFile(path, ".png"));
        if (tex == null) return null;
        var (pivot, ppu) = ReadSidecar(store, ContentStore.ResourceFile(path, ".sprite.json"));
        return new Sprite(tex, pivot, ppu, path);
    }

    /// <summary>
    /// The pivot and pixels per unit from a sprite's sidecar file; the defaults (the centre and
    /// 100) when there is none, or when it cannot be used (logged once).
    /// </summary>
    const string PivotKey = "pivot", PixelsPerUnitKey = "pixelsPerUnit";

    static (Vector2 pivot, float ppu) ReadSidecar(ContentStore store, string rel)
    {
        var defaults = (new Vector2(0.5f, 0.5f), 100f);
        var text = store.ReadText(rel, ContentStore.MaxSidecarBytes);
        if (text == null) return defaults;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold an object");
            var pivot = defaults.Item1;
            float ppu = defaults.Item2;
            if (root.TryGetProperty(PivotKey, out var p))
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) throw new FormatException("'pivot' must be two numbers");
                pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
                if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || MathF.Abs(pivot.X) > 100 || MathF.Abs(pivot.Y) > 100)
                    throw new FormatException("'pivot' is out of range");
            }
            if (root.TryGetProperty(PixelsPerUnitKey, out var u))
            {
                ppu = u.GetSingle();
                if (!float.IsFinite(ppu) || ppu < 0.01f || ppu > 100000f) throw new FormatException("'pixelsPerUnit' is out of range");
            }
            return (pivot, ppu);
        }
        catch (Exception e)
        {
            ContentStore.Fail(rel, $"cannot be used as a sprite sidecar ({e.Message.Split('\n')[0]})");
            return defaults;
        }
    }
}
