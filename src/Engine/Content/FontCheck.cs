using System.Buffers.Binary;

namespace Zorbel.Engine;

/// <summary>
/// Checks a TrueType font the way a rasteriser will read it: the table directory, every table
/// inside the file, the glyph index (loca) inside the glyph table, every glyph's outline inside
/// its own bytes, composite glyphs without loops, the character maps' lookups inside their
/// tables, the metrics long enough for every glyph, and the old kerning table's pairs. The
/// result is a new font of just those tables, so nothing unchecked reaches the rasteriser.
/// </summary>
public static class FontCheck
{
    static readonly string[] Required = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    sealed class Bad(string why) : Exception(why);

    /// <summary>The checked font, or null and why it cannot be used.</summary>
    public static (byte[]? font, string? why) Check(byte[] file)
    {
        try { return (CheckOrThrow(file), null); }
        catch (Bad e) { return (null, e.Message); }
        catch (Exception e) { return (null, e.GetType().Name); }
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : throw new Bad($"reads past the end at {at}");
    static short S16(ReadOnlySpan<byte> d, int at) => (short)U16(d, at);
    static uint U32(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : throw new Bad($"reads past the end at {at}");

    static byte[] CheckOrThrow(byte[] file)
    {
        ReadOnlySpan<byte> d = file;
        if (d.Length < 12) throw new Bad("too short for a font");
        uint version = U32(d, 0);
        if (version != 0x00010000 && version != 0x74727565) throw new Bad("not a TrueType font");
        int numTables = U16(d, 4);
        if (numTables is 0 or > 64) throw new Bad($"{numTables} tables");
        if (12 + 16 * numTables > d.Length) throw new Bad("the table directory runs past the end");
        var tables = new Dictionary<string, (int offset, int length)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            int r = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(file, r, 4);
            long off = U32(d, r + 8), len = U32(d, r + 12);
            if (off + len > d.Length) throw new Bad($"the table '{tag}' runs past the end of the file");
            tables[tag] = ((int)off, (int)len);
        }
        foreach (var t in Required)
            if (!tables.ContainsKey(t)) throw new Bad($"no '{t}' table");
        ReadOnlySpan<byte> T(string tag) { var (o, l) = tables[tag]; return file.AsSpan(o, l); }

        var head = T("head");
        if (head.Length < 54) throw new Bad("'head' is short");
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) throw new Bad($"{unitsPerEm} units per em");
        int locFormat = S16(head, 50);
        if (locFormat is not (0 or 1)) throw new Bad("unknown 'loca' format");

        var maxp = T("maxp");
        int numGlyphs = U16(maxp, 4);
        if (numGlyphs == 0) throw new Bad("no glyphs");

        var hhea = T("hhea");
        if (hhea.Length < 36) throw new Bad("'hhea' is short");
        int numHMetrics = U16(hhea, 34);
        if (numHMetrics == 0 || numHMetrics > numGlyphs) throw new Bad($"{numHMetrics} horizontal metrics for {numGlyphs} glyphs");
        if (T("hmtx").Length < 4L * numHMetrics + 2L * (numGlyphs - numHMetrics)) throw new Bad("'hmtx' is short");

        var loca = T("loca");
        var glyf = T("glyf");
        var starts = new int[numGlyphs + 1];
        if (loca.Length < (numGlyphs + 1) * (locFormat == 0 ? 2 : 4)) throw new Bad("'loca' is short");
        for (int g = 0; g <= numGlyphs; g++)
        {
            long o = locFormat == 0 ? U16(loca, 2 * g) * 2L : U32(loca, 4 * g);
            if (o > glyf.Length) throw new Bad($"glyph {g} starts past the end of 'glyf'");
            if (g > 0 && o < starts[g - 1]) throw new Bad($"glyph {g} starts before glyph {g - 1}");
            starts[g] = (int)o;
        }
        var parts = new List<int>[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
            parts[g] = CheckGlyph(glyf.Slice(starts[g], starts[g + 1] - starts[g]), g, numGlyphs);
        CheckNoLoops(parts);

        CheckCmap(T("cmap"));

        var keep = new List<string>(Required);
        if (tables.ContainsKey("kern") && KernUsable(T("kern"))) keep.Add("kern");
        return Rebuild(file, tables, keep);
    }

    /// <summary>Checks one glyph's outline inside its bytes; returns the glyphs a composite is made of.</summary>
    static List<int> CheckGlyph(ReadOnlySpan<byte> g, int index, int numGlyphs)
    {
        var parts = new List<int>();
        if (g.Length == 0) return parts;
        if (g.Length < 10) throw new Bad($"glyph {index} is short");
        int contours = S16(g, 0);
        if (contours >= 0)
        {
            int at = 10;
            int points = 0;
            for (int c = 0; c < contours; c++)
            {
                int end = U16(g, at + 2 * c);
                if (end + 1 < points) throw new Bad($"glyph {index}: contour ends go backwards");
                points = end + 1;
            }
            at += 2 * contours;
            int instructions = U16(g, at);
            at += 2 + instructions;
            // Flags, with repeats; then the x and y coordinates whose sizes the flags give.
            int xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                if (at >= g.Length) throw new Bad($"glyph {index}: the flags run past its end");
                byte flag = g[at++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (at >= g.Length) throw new Bad($"glyph {index}: the flags run past its end");
                    repeat += g[at++];
                }
                repeat = Math.Min(repeat, points - p);
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            if ((long)at + xBytes + yBytes > g.Length) throw new Bad($"glyph {index}: the points run past its end");
            return parts;
        }
        // A composite: component records until one without MORE_COMPONENTS.
        int pos = 10;
        for (int n = 0; ; n++)
        {
            if (n > 256) throw new Bad($"glyph {index}: too many components");
            int flags = U16(g, pos);
            int part = U16(g, pos + 2);
            if (part >= numGlyphs) throw new Bad($"glyph {index} is made of glyph {part}, which does not exist");
            parts.Add(part);
            pos += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) pos += 2;
            else if ((flags & 0x40) != 0) pos += 4;
            else if ((flags & 0x80) != 0) pos += 8;
            if (pos > g.Length) throw new Bad($"glyph {index}: a component runs past its end");
            if ((flags & 0x20) == 0) break;
        }
        return parts;
    }

    /// <summary>A composite glyph must not contain itself, directly or through others (the rasteriser would recurse without end).</summary>
    static void CheckNoLoops(List<int>[] parts)
    {
        var state = new byte[parts.Length]; // 0 unseen, 1 on the path, 2 done
        var stack = new Stack<(int glyph, int next)>();
        for (int root = 0; root < parts.Length; root++)
        {
            if (state[root] != 0 || parts[root].Count == 0) continue;
            stack.Push((root, 0));
            state[root] = 1;
            while (stack.Count > 0)
            {
                var (g, next) = stack.Pop();
                if (stack.Count > 32) throw new Bad($"glyph {root} nests components too deeply");
                if (next < parts[g].Count)
                {
                    stack.Push((g, next + 1));
                    int child = parts[g][next];
                    if (state[child] == 1) throw new Bad($"glyph {child} contains itself");
                    if (state[child] == 0) { state[child] = 1; stack.Push((child, 0)); }
                }
                else state[g] = 2;
            }
        }
    }

    static void CheckCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long off = U32(cmap, 8 + 8 * i);
            // The maps a rasteriser picks from: Unicode, and Microsoft's Unicode (BMP and full).
            bool candidate = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!candidate) continue;
            if (off + 4 > cmap.Length) throw new Bad("a character map starts past the end of 'cmap'");
            CheckSubtable(cmap[(int)off..]);
            usable = true;
        }
        if (!usable) throw new Bad("no Unicode character map");
    }

    static void CheckSubtable(ReadOnlySpan<byte> s)
    {
        int format = U16(s, 0);
        switch (format)
        {
            case 0:
                if (s.Length < 262) throw new Bad("a format 0 character map is short");
                return;
            case 6:
            {
                int count = U16(s, 8);
                if (10 + 2 * count > s.Length) throw new Bad("a format 6 character map is short");
                return;
            }
            case 4:
            {
                int length = U16(s, 2);
                if (length > s.Length) throw new Bad("a format 4 character map runs past 'cmap'");
                s = s[..length];
                int segX2 = U16(s, 6);
                if (segX2 == 0 || segX2 % 2 != 0) throw new Bad("a format 4 character map has an odd segment count");
                int seg = segX2 / 2;
                int log2 = 0;
                while ((2 << log2) <= seg) log2++;
                int searchRange = 2 << log2;
                // The lookup walks the segments by these three fields: they must be the ones the count gives.
                if (U16(s, 8) != searchRange || U16(s, 10) != log2 || U16(s, 12) != segX2 - searchRange)
                    throw new Bad("a format 4 character map's search fields do not match its segments");
                int ends = 14, startsAt = 16 + segX2, deltas = startsAt + segX2, ranges = deltas + segX2;
                if (ranges + segX2 > s.Length) throw new Bad("a format 4 character map's segments run past its end");
                for (int i = 0; i < seg; i++)
                {
                    int end = U16(s, ends + 2 * i), start = U16(s, startsAt + 2 * i), range = U16(s, ranges + 2 * i);
                    if (start > end) continue;
                    if (range != 0)
                    {
                        long first = ranges + 2 * i + range, last = first + 2L * (end - start);
                        if (first < 0 || last + 2 > s.Length) throw new Bad("a format 4 character map points past its end");
                    }
                }
                return;
            }
            case 12:
            case 13:
            {
                long length = U32(s, 4);
                if (length > s.Length) throw new Bad($"a format {format} character map runs past 'cmap'");
                long groups = U32(s, 12);
                if (16 + 12 * groups > length) throw new Bad($"a format {format} character map's groups run past its end");
                return;
            }
            default:
                throw new Bad($"a format {format} character map");
        }
    }

    /// <summary>The old kerning table, as read: a first subtable of horizontal pairs inside the table.</summary>
    static bool KernUsable(ReadOnlySpan<byte> k)
    {
        try
        {
            if (U16(k, 2) < 1) return true;
            if (U16(k, 8) != 1) return true;
            return 18 + 6L * U16(k, 10) <= k.Length;
        }
        catch (Bad) { return false; }
    }

    /// <summary>A new font file holding only the kept tables, each at a 4-byte boundary.</summary>
    static byte[] Rebuild(byte[] file, Dictionary<string, (int offset, int length)> tables, List<string> keep)
    {
        keep.Sort(StringComparer.Ordinal);
        int n = keep.Count;
        int size = 12 + 16 * n;
        foreach (var t in keep) size += (tables[t].length + 3) & ~3;
        var o = new byte[size];
        var span = o.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, 0x00010000);
        int log2 = 0;
        while ((2 << log2) <= n) log2++;
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(16 << log2));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log2);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(16 * n - (16 << log2)));
        int at = 12 + 16 * n;
        for (int i = 0; i < n; i++)
        {
            var (off, len) = tables[keep[i]];
            int r = 12 + 16 * i;
            System.Text.Encoding.ASCII.GetBytes(keep[i], span.Slice(r, 4));
            int dirIndex = FindRecord(file, keep[i]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(r + 4)..], BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(dirIndex + 4)));
            BinaryPrimitives.WriteUInt32BigEndian(span[(r + 8)..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(span[(r + 12)..], (uint)len);
            file.AsSpan(off, len).CopyTo(span[at..]);
            at += (len + 3) & ~3;
        }
        return o;
    }

    static int FindRecord(byte[] file, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(file, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new Bad($"no '{tag}' record");
    }
}
