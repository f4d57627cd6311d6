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
        var tex = Texture.LoadFile(store.ResourcePath(path, ".png"));
        if (tex == null) return null;
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        var meta = store.ResourcePath(path, ".sprite.json");
        if (File.Exists(meta))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(meta));
            if (doc.RootElement.TryGetProperty("pivot", out var p) && p.GetArrayLength() == 2)
                pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            if (doc.RootElement.TryGetProperty("pixelsPerUnit", out var u)) ppu = u.GetSingle();
        }
        return new Sprite(tex, pivot, ppu, path);
    }
}
