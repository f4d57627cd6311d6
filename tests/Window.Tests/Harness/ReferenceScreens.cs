namespace Zorbel.WindowTests;

/// <summary>
/// Compares screenshots with the committed references. A pixel differs when its colour is
/// further than <see cref="fuzz"/> from the reference's (RGB distance over the largest possible);
/// a screenshot matches when at most <see cref="limit"/> of the pixels outside the masks differ.
/// Steps whose picture has a random part (the drive's backdrop) may have several references,
/// name.png, name.2.png, …; matching any one of them is enough.
/// </summary>
public sealed class ReferenceScreens
{
    public double fuzz { get; init; } = 0.15;
    public double limit { get; init; } = 0.02;
    public string referenceDir { get; }
    public string outDir { get; }
    /// <summary>Write the screenshots as the new references instead of judging them.</summary>
    public bool refresh { get; }

    public ReferenceScreens(string referenceDir, string outDir, bool refresh)
    {
        this.referenceDir = referenceDir; this.outDir = outDir; this.refresh = refresh;
        Directory.CreateDirectory(outDir);
    }

    public static Comparison Compare(Picture reference, Picture shot, IReadOnlyList<PixelRect> masks, double fuzz, string referenceName = "", Picture? highlightInto = null, PixelRect? within = null)
    {
        if (reference.width != shot.width || reference.height != shot.height)
            return new Comparison(referenceName, 0, 0, 1, null, $"the screenshot is {shot.width}x{shot.height}, the reference {reference.width}x{reference.height}");
        int w = shot.width, h = shot.height, differing = 0, compared = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        double limitSq = fuzz * fuzz * 3 * 255 * 255, total = 0;
        var a = reference.rgb; var b = shot.rgb;
        var hl = highlightInto?.rgb;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                if (within is { } area && !area.Contains(x, y)) continue;
                bool masked = false;
                foreach (var m in masks) if (m.Contains(x, y)) { masked = true; break; }
                if (masked)
                {
                    if (hl != null) { hl[i] = (byte)(b[i] / 4); hl[i + 1] = (byte)(b[i + 1] / 4); hl[i + 2] = (byte)(96 + b[i + 2] / 3); }
                    continue;
                }
                int dr = a[i] - b[i], dg = a[i + 1] - b[i + 1], db = a[i + 2] - b[i + 2];
                double d = dr * dr + dg * dg + db * db;
                compared++;
                total += Math.Sqrt(d / 3) / 255;
                bool diff = d > limitSq;
                if (diff)
                {
                    differing++;
                    if (x < x0) x0 = x; if (y < y0) y0 = y; if (x > x1) x1 = x; if (y > y1) y1 = y;
                }
                if (hl != null)
                {
                    if (diff) { hl[i] = 255; hl[i + 1] = 0; hl[i + 2] = 0; }
                    else { byte g = (byte)(160 + (b[i] + b[i + 1] + b[i + 2]) / 3 * 95 / 255); hl[i] = g; hl[i + 1] = g; hl[i + 2] = g; }
                }
            }
        }
        return new Comparison(referenceName, differing, compared, compared == 0 ? 0 : total / compared,
            differing > 0 ? (x0, y0, x1, y1) : null, null);
    }

    public IReadOnlyList<string> ReferencesOf(string step)
    {
        var list = new List<string>();
        var main = Path.Combine(referenceDir, step + ".png");
        if (File.Exists(main)) list.Add(main);
        for (int k = 2; k < 10; k++)
        {
            var alt = Path.Combine(referenceDir, $"{step}.{k}.png");
            if (File.Exists(alt)) list.Add(alt);
        }
        return list;
    }

    /// <summary>
    /// Judges a screenshot against the step's references. Returns null when it matches (or in
    /// refresh mode), else a message for the person reading the test output.
    /// </summary>
    public string? Judge(string step, string shotPath, Look look)
    {
        double lim = look.limit ?? limit;
        var shot = Picture.Load(shotPath);
        var refStep = look.sameAs ?? step;
        var refs = ReferencesOf(refStep).ToList();
        // In a refresh, a picture judged against another step's picture uses its new one.
        if (refresh && look.sameAs != null)
        {
            var staged = _pending.Where(p => Path.GetFileName(p.target) == refStep + ".png").Select(p => p.staged).FirstOrDefault();
            if (staged != null) refs = [staged];
        }
        var masks = look.masks;
        (string path, Comparison all, List<(string what, PixelRect area, Comparison c)> focus)? best = null;
        bool Passes((string path, Comparison all, List<(string what, PixelRect area, Comparison c)> focus) r) =>
            r.all.problem == null && r.all.fraction <= lim && r.focus.All(f => f.c.fraction <= focusLimit);
        foreach (var r in refs)
        {
            var reference = Picture.Load(r);
            var all = Compare(reference, shot, masks, fuzz, Path.GetFileName(r));
            var focus = look.focus.Select(f => (f.what, f.area, Compare(reference, shot, masks, fuzz, Path.GetFileName(r), within: f.area))).ToList();
            var candidate = (r, all, focus);
            if (best == null || (Passes(candidate) && !Passes(best.Value))
                || (Passes(candidate) == Passes(best.Value) && all.problem == null && (best.Value.all.problem != null || all.fraction < best.Value.all.fraction)))
                best = candidate;
        }
        bool matches = best != null && Passes(best.Value);
        lastComparison = best?.all;
        lastFocus = best?.focus.Select(f => (f.what, f.c)).ToList() ?? [];
        string masksText = masks.Count == 0 ? "no masks" : "masks " + string.Join("; ", masks);
        if (refresh && look.sameAs == null)
        {
            if (matches) return null;
            string target = Path.Combine(referenceDir, refStep + ".png");
            if (best != null) target = Path.Combine(referenceDir, Path.GetFileName(best.Value.path));
            if (look.alternatives && refs.Count > 0)
            {
                // One reference per random variant (the drive's backdrop), told apart by the
                // key area: replace the variant this picture shows, or add it if it is new.
                string? same = null;
                if (look.key is { } key)
                    foreach (var r in refs)
                        if (Compare(Picture.Load(r), shot, masks, fuzz, within: key).fraction <= lim) { same = r; break; }
                target = same ?? Path.Combine(referenceDir, $"{refStep}.{refs.Count + 1}.png");
            }
            Review(step, File.Exists(target) ? target : null, shotPath, masks);
            // Staged: the references change only if the whole run passes (CommitRefresh).
            var stagedPath = Path.Combine(outDir, "refresh", Path.GetFileName(target));
            Directory.CreateDirectory(Path.GetDirectoryName(stagedPath)!);
            File.Copy(shotPath, stagedPath, true);
            _pending.RemoveAll(p => p.target == target);
            _pending.Add((stagedPath, target));
            return null;
        }
        if (best == null)
            return $"{step}: no reference picture {refStep}.png in {referenceDir}; run `bash tools/window-tests.sh --refresh`, look at out/review/ and commit the references";
        if (matches) return null;
        var (bestPath, bestAll, bestFocus) = best.Value;
        var diffPath = Path.Combine(outDir, step + ".diff.png");
        WriteDiff(bestPath, shotPath, masks, diffPath);
        if (bestAll.problem != null) return $"{step}: {bestAll.problem}; see {diffPath}";
        var where = bestAll.box is { } bx ? $" in the area x {bx.x0}..{bx.x1}, y {bx.y0}..{bx.y1}" : "";
        var focusText = string.Concat(bestFocus.Where(f => f.c.fraction > focusLimit)
            .Select(f => $"; in {f.what} ({f.area}) {Pct(f.c.fraction)} differ (limit {Pct(focusLimit)})"));
        return $"{step}: {Pct(bestAll.fraction)} of the compared pixels differ from {bestAll.reference} by more than {Pct(fuzz, 0)} " +
               $"(limit {Pct(lim)}; mean difference {Pct(bestAll.meanDifference)}){where}{focusText}; {masksText}; " +
               $"reference | screenshot | differences (red; masked areas blue) in {diffPath}";
    }

    /// <summary>Within a step's focus areas (the vehicle, say), at most this share may differ.</summary>
    public double focusLimit { get; init; } = 0.05;

    readonly List<(string staged, string target)> _pending = new();

    /// <summary>The closest reference of the latest judgement, if there was one.</summary>
    public Comparison? lastComparison { get; private set; }
    /// <summary>The focus areas of the latest judgement against its closest reference.</summary>
    public IReadOnlyList<(string what, Comparison c)> lastFocus { get; private set; } = [];

    /// <summary>The references a refresh would write or replace.</summary>
    public IReadOnlyList<string> pendingReferences => _pending.Select(p => Path.GetFileName(p.target)).ToList();

    /// <summary>Writes the staged new references (call only when the run passed).</summary>
    public void CommitRefresh()
    {
        Directory.CreateDirectory(referenceDir);
        foreach (var (staged, target) in _pending) File.Copy(staged, target, true);
        _pending.Clear();
    }

    public static string Pct(double fraction, int decimals = 1) =>
        (fraction * 100).ToString("F" + decimals, System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>reference | screenshot | differences, side by side.</summary>
    public void WriteDiff(string referencePath, string shotPath, IReadOnlyList<PixelRect> masks, string diffPath)
    {
        var reference = Picture.Load(referencePath);
        var shot = Picture.Load(shotPath);
        var ppm = Path.ChangeExtension(diffPath, ".ppm");
        if (reference.width == shot.width && reference.height == shot.height)
        {
            var hl = new Picture(shot.width, shot.height, new byte[shot.rgb.Length]);
            Compare(reference, shot, masks, fuzz, highlightInto: hl);
            hl.SavePpm(ppm);
            Shell.Check("convert", [referencePath, shotPath, ppm, "+append", diffPath]);
            File.Delete(ppm);
        }
        else Shell.Check("convert", [referencePath, shotPath, "+append", diffPath]);
    }

    /// <summary>old | new (| differences) for looking over a refresh before committing it.</summary>
    void Review(string step, string? oldPath, string newPath, IReadOnlyList<PixelRect> masks)
    {
        var dir = Path.Combine(outDir, "review");
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, step + ".png");
        if (oldPath == null) { File.Copy(newPath, target, true); return; }
        WriteDiff(oldPath, newPath, masks, target);
    }
}
