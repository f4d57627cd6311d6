using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Audio;

/// <summary>Builds every sound: effects, music and speech, all brought to the same loudness.</summary>
public static class Sounds
{
    public sealed record Stat(string Path, double Seconds, double RmsDb, double PeakDb);

    public static List<Stat> Build(Output output)
    {
        var jobs = new List<(string Path, Func<float[]> Make, bool Trim)>();
        foreach (var (path, make, loop) in Effects.All()) jobs.Add((path, make, !loop));
        foreach (var (path, make, loop) in FeelSounds.All()) jobs.Add((path, make, !loop));
        jobs.Add(("music/theme", Music.Theme, false));
        foreach (var (path, text, voice) in Speech.All()) jobs.Add((path, () => Speech.Say(text, voice), false));

        var stats = new Stat[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (path, make, trim) = jobs[i];
            var x = make();
            if (trim) x = Dsp.Trim(x);
            x = Dsp.Normalise(x);
            output.AddResource(path, ".wav", Wav.Encode(x));
            stats[i] = new Stat(path, Math.Round(x.Length / (double)Wav.Rate, 3), Math.Round(Dsp.Db(Dsp.Rms(x)), 1), Math.Round(Dsp.Db(Dsp.Peak(x)), 1));
        });
        return stats.ToList();
    }
}
