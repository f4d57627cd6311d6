namespace Zorbel.Engine;

/// <summary>
/// Where a frame differs from the one before it: command by command in drawing order, the pixels
/// of every command that differs, as it was and as it is (a command that came or went counts as
/// differing). Outside those boxes every command that reaches a pixel is the same as before, so
/// the pixel is too. Nearby boxes are merged into a few; when they would cover most of the view,
/// the whole view is drawn again instead.
/// </summary>
internal static class DirtyRegion
{
    /// <summary>At most this many separate boxes are drawn again; more are merged into one.</summary>
    internal const int MaxBoxes = 6;
    /// <summary>Boxes closer than this many pixels are merged (one pass is cheaper than two close ones).</summary>
    const int MergeGap = 24;

    /// <summary>
    /// The boxes to draw again (none: the frame is the same) into <paramref name="into"/>; false
    /// when the whole view must be drawn again. <paramref name="firstChanged"/>: the first command
    /// that differs (all before it are the same in both frames; the longer list's count if none).
    /// </summary>
    internal static bool Find(List<DrawCommand> before, List<DrawCommand> now, PixelBox view, List<PixelBox> into, out int firstChanged)
    {
        into.Clear();
        int n = Math.Max(before.Count, now.Count);
        firstChanged = n;
        for (int i = 0; i < n; i++)
        {
            bool had = i < before.Count, has = i < now.Count;
            if (had && has)
            {
                var a = before[i]; var b = now[i];
                if (a.Same(in b)) continue;
                Add(into, a.bounds);
                Add(into, b.bounds);
            }
            else if (had) Add(into, before[i].bounds);
            else Add(into, now[i].bounds);
            firstChanged = Math.Min(firstChanged, i);
            if (into.Count > MaxBoxes) MergeAll(into);
        }
        long area = 0;
        for (int i = 0; i < into.Count; i++) area += into[i].Within(view).area;
        return area * 2 < view.area;
    }

    static void Add(List<PixelBox> boxes, PixelBox box)
    {
        if (box.empty) return;
        // Merging may make a box reach another one: merge until none is near the new box.
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < boxes.Count; i++)
            {
                var grown = new PixelBox(boxes[i].left - MergeGap, boxes[i].top - MergeGap, boxes[i].right + MergeGap, boxes[i].bottom + MergeGap);
                if (!grown.Overlaps(box)) continue;
                box = box.Union(boxes[i]);
                boxes.RemoveAt(i);
                merged = true;
                break;
            }
        }
        boxes.Add(box);
    }

    static void MergeAll(List<PixelBox> boxes)
    {
        var all = boxes[0];
        for (int i = 1; i < boxes.Count; i++) all = all.Union(boxes[i]);
        boxes.Clear();
        boxes.Add(all);
    }
}
