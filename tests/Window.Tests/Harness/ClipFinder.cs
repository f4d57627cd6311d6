namespace Zorbel.WindowTests;

/// <summary>
/// Finds a clip in a recording by normalised cross-correlation: at each offset, the dot product
/// of the clip with the stretch of recording under it, over the product of their lengths. A
/// clip played on its own scores 1 at its start whatever its volume; music or other sounds
/// underneath lower the score, but rarely below what an unrelated stretch gives.
/// </summary>
public static class ClipFinder
{
    /// <summary>The best match of the clip whose start lies between the two times (seconds); the
    /// time returned is where the clip's first sample falls.</summary>
    public static ClipMatch Find(Sound recording, Sound clip, double from, double to)
    {
        if (recording.rate != clip.rate) throw new ArgumentException("recording and clip need the same rate");
        var x = recording.samples;
        var c = Trim(clip.samples, out int lead);
        int m = c.Length;
        if (m == 0) return new ClipMatch(from, 0);
        double mean = 0;
        foreach (var v in c) mean += v;
        mean /= m;
        var cz = new float[m];
        double cn = 0;
        for (int i = 0; i < m; i++) { cz[i] = (float)(c[i] - mean); cn += cz[i] * (double)cz[i]; }
        cn = Math.Sqrt(cn);
        if (cn == 0) return new ClipMatch(from, 0);

        int first = Math.Max(0, (int)Math.Floor(from * recording.rate) + lead);
        int last = Math.Min(x.Length - m, (int)Math.Ceiling(to * recording.rate) + lead);
        if (last < first) return new ClipMatch(from, 0);

        // Running sums of the recording and its square over the clip's length.
        double sum = 0, sq = 0;
        for (int i = first; i < first + m; i++) { sum += x[i]; sq += x[i] * (double)x[i]; }
        double best = double.NegativeInfinity; int bestAt = first;
        for (int t = first; t <= last; t++)
        {
            if (t > first)
            {
                double o = x[t - 1], n = x[t + m - 1];
                sum += n - o; sq += n * n - o * o;
            }
            double var = sq - sum * sum / m;
            if (var <= 1e-12) continue;
            double dot = Dot(x, t, cz);
            double score = dot / (cn * Math.Sqrt(var));
            if (score > best) { best = score; bestAt = t; }
        }
        return new ClipMatch((bestAt - lead) / (double)recording.rate, double.IsNegativeInfinity(best) ? 0 : best);
    }

    static double Dot(float[] x, int at, float[] c)
    {
        var xs = new ReadOnlySpan<float>(x, at, c.Length);
        var cs = new ReadOnlySpan<float>(c);
        int n = c.Length, i = 0;
        var acc = System.Numerics.Vector<float>.Zero;
        int w = System.Numerics.Vector<float>.Count;
        for (; i <= n - w; i += w)
            acc += new System.Numerics.Vector<float>(xs.Slice(i, w)) * new System.Numerics.Vector<float>(cs.Slice(i, w));
        double s = System.Numerics.Vector.Sum(acc);
        for (; i < n; i++) s += xs[i] * cs[i];
        return s;
    }

    /// <summary>The clip without its silent lead-in and tail, which would only dilute the match.</summary>
    static float[] Trim(float[] s, out int lead)
    {
        lead = 0;
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak == 0) return [];
        float floor = peak * 0.01f;
        int a = 0, b = s.Length - 1;
        while (a < b && Math.Abs(s[a]) < floor) a++;
        while (b > a && Math.Abs(s[b]) < floor) b--;
        lead = a;
        return s[a..(b + 1)];
    }
}
