using System.Buffers.Binary;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The font check stands between the font file and the rasteriser, which reads wherever the
/// file's offsets point: each way of breaking the shipped font must be caught, and what passes
/// must still draw.
/// </summary>
public sealed class FontCheckTests
{
    static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(ContentStore.Locate().root, "fonts", "Quicksand-Bold.ttf"));

    static (int offset, int length, int record) Table(byte[] f, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int r = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(f, r, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(r + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(r + 12)), r);
        }
        throw new InvalidDataException(tag);
    }

    static byte[] Edit(Action<byte[]> change)
    {
        var f = (byte[])Shipped.Clone();
        change(f);
        return f;
    }

    static void U16(byte[] f, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);
    static void U32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);

    /// <summary>The glyph offsets of the shipped font's index (loca).</summary>
    static int[] Loca(byte[] f)
    {
        var (lo, _, _) = Table(f, "loca");
        var (ho, _, _) = Table(f, "head");
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(Table(f, "maxp").offset + 4));
        bool shortForm = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(ho + 50)) == 0;
        return Enumerable.Range(0, n + 1).Select(g => shortForm ? BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(lo + 2 * g)) * 2 : (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(lo + 4 * g))).ToArray();
    }

    /// <summary>The first glyph made of others, and where its first component's glyph index sits in the file.</summary>
    static (int glyph, int indexAt) FirstComposite(byte[] f)
    {
        var loca = Loca(f);
        int glyf = Table(f, "glyf").offset;
        for (int g = 0; g + 1 < loca.Length; g++)
            if (loca[g + 1] > loca[g] && BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(glyf + loca[g])) < 0)
                return (g, glyf + loca[g] + 10 + 2);
        throw new InvalidDataException("no composite glyph");
    }

    /// <summary>Where the first simple glyph with points keeps its instruction length.</summary>
    static int FirstSimpleInstructionLength(byte[] f)
    {
        var loca = Loca(f);
        int glyf = Table(f, "glyf").offset;
        for (int g = 0; g + 1 < loca.Length; g++)
        {
            int at = glyf + loca[g];
            int contours = loca[g + 1] > loca[g] ? BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at)) : -1;
            if (contours > 0) return at + 10 + 2 * contours;
        }
        throw new InvalidDataException("no simple glyph");
    }

    public static TheoryData<string, byte[]> Broken() => new()
    {
        { "cut in half", Shipped[..(Shipped.Length / 2)] },
        { "cut after the table directory", Shipped[..300] },
        { "zero bytes", [] },
        { "random bytes", RandomBytes() },
        { "another format", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[200]] },
        { "a table claiming 2 GB", Edit(f => U32(f, 12 + 12, 0x7FFFFFFF)) },
        { "a table starting past the end", Edit(f => U32(f, Table(f, "glyf").record + 8, (uint)Shipped.Length + 16)) },
        { "a glyph pointing past the glyph table", Edit(f => { var (lo, _, _) = Table(f, "loca"); bool s = Table(f, "loca").length < 4 * Loca(f).Length; if (s) U16(f, lo + 2 * 5, 0xFFFF); else U32(f, lo + 4 * 5, 0x7FFFFFFF); }) },
        { "a composite glyph made of itself", Edit(f => { var (g, at) = FirstComposite(f); U16(f, at, g); }) },
        { "a glyph's instructions running past it", Edit(f => U16(f, FirstSimpleInstructionLength(f), 0xFFFF)) },
        { "more metrics than glyphs", Edit(f => U16(f, Table(f, "hhea").offset + 34, 0xFFFF)) },
        { "a character map lookup field that lies", Edit(f => BreakFormat4Search(f)) },
        { "no glyph table", Edit(f => System.Text.Encoding.ASCII.GetBytes("glyX", f.AsSpan(Table(f, "glyf").record))) },
    };

    /// <summary>What each damage must be refused for.</summary>
    static readonly Dictionary<string, string> Because = new()
    {
        ["cut in half"] = "runs past the end of the file",
        ["cut after the table directory"] = "runs past the end of the file",
        ["zero bytes"] = "too short",
        ["random bytes"] = "tables",
        ["another format"] = "not a TrueType font",
        ["a table claiming 2 GB"] = "runs past the end of the file",
        ["a table starting past the end"] = "'glyf' runs past the end",
        ["a glyph pointing past the glyph table"] = "starts past the end of 'glyf'",
        ["a composite glyph made of itself"] = "contains itself",
        ["a glyph's instructions running past it"] = "run past its end",
        ["more metrics than glyphs"] = "horizontal metrics",
        ["a character map lookup field that lies"] = "search fields",
        ["no glyph table"] = "no 'glyf' table",
    };

    static byte[] RandomBytes()
    {
        var b = new byte[Shipped.Length];
        new Random(7).NextBytes(b);
        U32(b, 0, 0x00010000); // even with a TrueType signature
        return b;
    }

    static void BreakFormat4Search(byte[] f)
    {
        var (co, _, _) = Table(f, "cmap");
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(co + 2));
        for (int i = 0; i < n; i++)
        {
            int sub = co + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(co + 8 + 8 * i));
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub)) == 4) { U16(f, sub + 8, 0xFFFE); return; }
        }
        throw new InvalidDataException("no format 4 map");
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_font_never_reaches_the_rasteriser(string damage, byte[] font)
    {
        var (ok, why) = FontCheck.Check(font);
        Assert.True(ok == null, $"{damage}: passed the check");
        Assert.Contains(Because[damage], why);
    }

    [Fact]
    public void The_shipped_font_passes_and_what_passes_draws_the_same_letters()
    {
        var (ok, why) = FontCheck.Check(Shipped);
        Assert.True(ok != null, why);
        // The checked font keeps only what drawing needs, and it passes its own check.
        Assert.True(ok!.Length < Shipped.Length);
        Assert.NotNull(FontCheck.Check(ok).font);
        var before = new FontStashSharp.FontSystem(); before.AddFont(Shipped);
        var after = new FontStashSharp.FontSystem(); after.AddFont(ok);
        foreach (var text in new[] { "Zorbel", "Mm", "bee" })
        {
            var a = before.GetFont(48).MeasureString(text);
            var b = after.GetFont(48).MeasureString(text);
            Assert.True(Math.Abs(a.X - b.X) <= 0.06f * a.X && a.Y == b.Y, $"{text}: {a} against {b}");
        }
    }

    [Theory]
    [InlineData("/etc/fonts/DejaVuSans")]
    [InlineData("../../../usr/share/fonts/x")]
    [InlineData("fonts/Quicksand-Bold")]
    [InlineData("C:\\Windows\\Fonts\\arial")]
    [InlineData("")]
    public void A_font_name_with_a_path_is_refused_and_said_so(string name)
    {
        using var tc = new TempContent();
        using var w = new TestWorld(tc.Store);
        Assert.Null(tc.Store.Load<FontFile>(name));
        if (name.Length > 0) Assert.Single(w.Errors, e => e.Contains("fonts are named without a path"));
    }
}
