using System.Diagnostics;

namespace Zorbel.ContentBuilder.Audio;

/// <summary>Letter names and words, spoken by flite's "slt" voice, slowed a little with sox for a
/// toddler's ear, then trimmed and normalised here.</summary>
public static class Speech
{
    public const string Letters = "abcdefghiklmnoprstuwyz";

    public static readonly string[] Words =
    {
        "bee", "bus", "car", "cat", "dad", "dog", "mom", "sun", "ball", "play", "bike", "doll", "door", "food",
        "lion", "milk", "apple", "clock", "flower", "house", "monkey", "mouse", "pizza", "rhino", "sheep", "train", "tiger",
    };

    /// <summary>How each letter's name is spelt for the voice so it says the name, not a sound.</summary>
    public static readonly Dictionary<char, string> LetterNames = new()
    {
        ['a'] = "ay", ['b'] = "bee", ['c'] = "see", ['d'] = "dee", ['e'] = "ee", ['f'] = "eff", ['g'] = "jee",
        ['h'] = "aitch", ['i'] = "eye", ['k'] = "kay", ['l'] = "ell", ['m'] = "em", ['n'] = "en", ['o'] = "oh",
        ['p'] = "pee", ['r'] = "are", ['s'] = "ess", ['t'] = "tee", ['u'] = "you", ['w'] = "double you",
        ['y'] = "why", ['z'] = "zee",
    };

    /// <summary>Words the voice says better with a respelling.</summary>
    private static readonly Dictionary<string, string> Respell = new()
    {
        ["rhino"] = "rhyno",
        ["mom"] = "mom",
    };

    public static IEnumerable<(string Path, string Text)> All()
    {
        foreach (var c in Letters) yield return ($"letters/s_letter_{c}", LetterNames[c]);
        foreach (var w in Words) yield return ($"letters/s_word_{w}", Respell.GetValueOrDefault(w, w));
    }

    private static int calls;

    public static float[] Say(string text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorbel-speech-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // The same text can be spoken by two jobs at once (the letter b and the word "bee"): each
        // call gets files of its own, so one job's clean-up never takes the other's file.
        var key = string.Concat(text.Select(ch => char.IsLetter(ch) ? ch : '_')) + "-" + Interlocked.Increment(ref calls);
        var raw = Path.Combine(dir, key + ".raw.wav");
        var slow = Path.Combine(dir, key + ".wav");
        try
        {
            Run("flite", "-voice", "slt", "-t", text, "-o", raw);
            // -D: no dither, so the result is the same every time. Slow to 85 % speed (pitch kept),
            // resample to the game's rate, and cut silence at both ends.
            Run("sox", "-D", "-V1", raw, "-r", "44100", "-b", "16", "-c", "1", slow,
                "tempo", "-s", "0.85",
                "silence", "1", "0.005", "0.3%", "reverse", "silence", "1", "0.005", "0.3%", "reverse",
                "pad", "0.03", "0.05");
            var (samples, rate) = Wav.Decode(File.ReadAllBytes(slow));
            if (rate != Wav.Rate) throw new InvalidDataException($"sox gave {rate} Hz");
            return samples;
        }
        finally
        {
            File.Delete(raw);
            File.Delete(slow);
        }
    }

    private static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{exe} failed ({p.ExitCode}): {err}\n(install the builder's packages: tools/ContentBuilder/install-deps.sh)");
    }
}
