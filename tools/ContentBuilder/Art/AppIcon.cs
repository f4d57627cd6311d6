using System.Buffers.Binary;
using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>
/// The application's icon: the mascot's smiling face under his red cap on a round sky badge with
/// a hill and a thick dark rim, at every size a desktop asks for (icons/zorbel-&lt;size&gt;.png), plus a
/// Windows .ico and a macOS .icns holding the same pictures. The small sizes come closer to the face
/// and draw the rim thicker, so a 16 px icon is still a face on a badge.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];
    const float Design = 512;

    /// <summary>Draws every size and writes the PNGs, the .ico and the .icns; returns the pictures for the review sheet.</summary>
    public static List<Picture> Build(Output output)
    {
        var pngs = new Dictionary<int, byte[]>();
        var pictures = new List<Picture>();
        foreach (var size in Sizes)
        {
            var bmp = Png.Render2(size, size, c => Draw(c, size));
            var png = Png.Encode(bmp);
            pngs[size] = png;
            output.Add($"icons/zorbel-{size}.png", png);
            pictures.Add(new Picture($"icons/zorbel-{size}", bmp));
        }
        output.Add("icons/zorbel.ico", Ico(Sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))));
        output.Add("icons/zorbel.icns", Icns(pngs));
        return pictures;
    }

    static void Draw(SKCanvas c, int size)
    {
        c.Scale(size / Design);
        bool small = size <= 32;
        float rim = small ? 40 : 24;
        float r = Design / 2 - rim / 2 - 4;
        var centre = new SKPoint(Design / 2, Design / 2);
        using var badge = Ink.Circle(centre.X, centre.Y, r);

        c.Save();
        c.ClipPath(badge, antialias: true);
        VGradient(c, new SKRect(0, 0, Design, Design), SkyTop, Sky, Ink.Light(Sky, 0.35f));
        if (!small)
        {
            using var cloud = Cloud(128, 150, 150);
            Blob(c, cloud, Ink.White, 9, gloss: false);
        }
        using var hill = Hills(Design, small ? 430 : 400, 22, 1.2f, 0.3f, Design);
        Blob(c, hill, Grass, small ? 14 : 9, gloss: false);
        // The mascot from the chest up, his face a little above the middle.
        float scale = small ? 2.0f : 1.7f;
        float faceY = small ? 262 : 268;
        c.Save();
        c.Translate(centre.X - scale * Boy.W / 2f, faceY - scale * 118);
        c.Scale(scale);
        Boy.DrawPortrait(c);
        c.Restore();
        c.Restore();

        // A soft shine along the top of the badge, then the thick rim.
        using (var shine = new SKPath())
        {
            shine.AddArc(new SKRect(centre.X - r + rim, centre.Y - r + rim, centre.X + r - rim, centre.Y + r - rim), 200, 70);
            using var sp = Ink.Stroke(rim * 0.55f, Ink.White.WithAlpha(150));
            if (!small) c.DrawPath(shine, sp);
        }
        using var ring = Ink.Stroke(rim);
        c.DrawPath(badge, ring);
    }

    /// <summary>A Windows icon file whose images are PNGs (read by Windows Vista and later).</summary>
    static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        var head = new byte[6 + 16 * list.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)list.Count);
        int offset = head.Length;
        for (int i = 0; i < list.Count; i++)
        {
            var e = head.AsSpan(6 + 16 * i);
            var (size, png) = list[i];
            e[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);   // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += png.Length;
        }
        ms.Write(head);
        foreach (var (_, png) in list) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: its PNG entries by type, the retina ones sharing the pictures.</summary>
    static byte[] Icns(Dictionary<int, byte[]> pngs)
    {
        (string type, int size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        using var body = new MemoryStream();
        var tag = new byte[8];
        foreach (var (type, size) in entries)
        {
            var png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type, tag);
            BinaryPrimitives.WriteUInt32BigEndian(tag.AsSpan(4), (uint)(8 + png.Length));
            body.Write(tag);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}
