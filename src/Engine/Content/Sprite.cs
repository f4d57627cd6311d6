using System.Numerics;
using System.Text.Json;

namespace Zorbel.Engine;

/// <summary>
/// A picture with a pivot (0..1 from the bottom left) and a pixels-per-unit scale. A picture drawn
/// smaller than its world size would need (pictures are made at the pixels they cover on screen)
/// gives that size in units instead, which sets the pixels per unit across and up on their own.
/// </summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public Vector2 pivot { get; }
    /// <summary>Picture pixels per world unit across (and up, unless the size was given).</summary>
    public float pixelsPerUnit { get; }
    public string name { get; }
    readonly Vector2 _size;

    public Sprite(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f; this.name = name;
        _size = new Vector2(texture.width / this.pixelsPerUnit, texture.height / this.pixelsPerUnit);
    }

    /// <summary>A sprite of the given size in world units at scale 1, whatever its pixels.</summary>
    internal Sprite(Texture texture, Vector2 pivot, Vector2 size, string name)
    {
        this.texture = texture; this.pivot = pivot; this.name = name;
        _size = size;
        pixelsPerUnit = texture.width / size.X;
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => _size;

    /// <summary>Window pixels per picture pixel, across and up, at the given window pixels per world unit.</summary>
    internal Vector2 PixelScale(float windowPixelsPerUnit) =>
        new(windowPixelsPerUnit * _size.X / texture.width, windowPixelsPerUnit * _size.Y / texture.height);

    /// <summary>Makes a sprite from a whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, pivot, pixelsPerUnit);

    internal static Sprite? LoadFile(ContentStore store, string path)
    {
        var tex = Texture.LoadFile(store, ContentStore.ResourceFile(path, ".png"));
        if (tex == null) return null;
        var (pivot, ppu, size) = ReadSidecar(store, ContentStore.ResourceFile(path, ".sprite.json"));
        return size is { } s ? new Sprite(tex, pivot, s, path) : new Sprite(tex, pivot, ppu, path);
    }

    /// <summary>
    /// The pivot, pixels per unit and size in units (when given; it wins over the pixels per unit)
    /// from a sprite's sidecar file; the defaults (the centre, 100, none) when there is none, or
    /// when it cannot be used (logged once).
    /// </summary>
    const string PivotKey = "pivot", PixelsPerUnitKey = "pixelsPerUnit", SizeKey = "size";

    static (Vector2 pivot, float ppu, Vector2? size) ReadSidecar(ContentStore store, string rel)
    {
        var defaults = (new Vector2(0.5f, 0.5f), 100f, (Vector2?)null);
        var text = store.ReadText(rel, ContentStore.MaxSidecarBytes);
        if (text == null) return defaults;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold an object");
            var pivot = defaults.Item1;
            float ppu = defaults.Item2;
            Vector2? size = null;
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
            if (root.TryGetProperty(SizeKey, out var z))
            {
                if (z.ValueKind != JsonValueKind.Array || z.GetArrayLength() != 2) throw new FormatException("'size' must be two numbers");
                var wh = new Vector2(z[0].GetSingle(), z[1].GetSingle());
                if (!float.IsFinite(wh.X) || !float.IsFinite(wh.Y) || wh.X < 0.001f || wh.Y < 0.001f || wh.X > 10000f || wh.Y > 10000f)
                    throw new FormatException("'size' is out of range");
                size = wh;
            }
            return (pivot, ppu, size);
        }
        catch (Exception e)
        {
            ContentStore.Fail(rel, $"cannot be used as a sprite sidecar ({e.Message.Split('\n')[0]})");
            return defaults;
        }
    }
}
