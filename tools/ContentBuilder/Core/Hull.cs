using SkiaSharp;

namespace Zorbel.ContentBuilder.Core;

/// <summary>Convex outlines of paths, for physics colliders.</summary>
public static class Hull
{
    public static List<SKPoint> Sample(SKPath path, float step)
    {
        var pts = new List<SKPoint>();
        using var measure = new SKPathMeasure(path, false);
        do
        {
            var len = measure.Length;
            for (float d = 0; d < len; d += step)
                if (measure.GetPosition(d, out var p)) pts.Add(p);
        } while (measure.NextContour());
        return pts;
    }

    /// <summary>Andrew's monotone chain; counter-clockwise in y-up space.</summary>
    public static List<SKPoint> Convex(List<SKPoint> pts)
    {
        var p = pts.Distinct().OrderBy(q => q.X).ThenBy(q => q.Y).ToList();
        if (p.Count < 3) return p;
        static float Cross(SKPoint o, SKPoint a, SKPoint b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var h = new List<SKPoint>();
        foreach (var q in p)
        {
            while (h.Count >= 2 && Cross(h[^2], h[^1], q) <= 0) h.RemoveAt(h.Count - 1);
            h.Add(q);
        }
        var lower = h.Count + 1;
        for (int i = p.Count - 2; i >= 0; i--)
        {
            var q = p[i];
            while (h.Count >= lower && Cross(h[^2], h[^1], q) <= 0) h.RemoveAt(h.Count - 1);
            h.Add(q);
        }
        h.RemoveAt(h.Count - 1);
        return h;
    }

    /// <summary>Drops the vertex that removes the least area until at most max remain. The result
    /// lies inside the hull, so it never sticks out of the picture.</summary>
    public static List<SKPoint> Simplified(List<SKPoint> hull, int max)
    {
        var h = new List<SKPoint>(hull);
        while (h.Count > max)
        {
            int best = 0; float bestArea = float.MaxValue;
            for (int i = 0; i < h.Count; i++)
            {
                var a = h[(i + h.Count - 1) % h.Count]; var b = h[i]; var c = h[(i + 1) % h.Count];
                var area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
                if (area < bestArea) { bestArea = area; best = i; }
            }
            h.RemoveAt(best);
        }
        return h;
    }
}
