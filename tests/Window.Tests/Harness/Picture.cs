using StbImageSharp;

namespace Zorbel.WindowTests;

/// <summary>An RGB picture in memory.</summary>
public sealed class Picture
{
    public int width { get; }
    public int height { get; }
    public byte[] rgb { get; }

    public Picture(int width, int height, byte[] rgb) { this.width = width; this.height = height; this.rgb = rgb; }

    public static Picture Load(string path)
    {
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
        return new Picture(img.Width, img.Height, img.Data);
    }

    /// <summary>Writes a binary PPM (which ImageMagick turns into anything).</summary>
    public void SavePpm(string path)
    {
        using var f = File.Create(path);
        var head = System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        f.Write(head);
        f.Write(rgb);
    }
}
