using System.Diagnostics;
using System.Text;
using Zorbel.ContentBuilder.Catalogue;

namespace Zorbel.ContentBuilder.Audio;

/// <summary>Letter names and words of every language, spoken at build time by the voice each
/// language's catalogue names (flite's "slt" for English, Festival or eSpeak NG for the others),
/// slowed a little with sox for a toddler's ear, then trimmed and normalised here.</summary>
public static class Speech
{
    public static IEnumerable<(string Path, string Text, Languages.Voice Voice)> All()
    {
        foreach (var l in Languages.All)
        {
            foreach (var a in l.Alphabet) yield return (l.LetterClip(a.Ch), a.Say, l.Voice);
            foreach (var w in l.Words) yield return (l.WordClip(w), w.Say, l.Voice);
        }
    }

    private static int calls;

    public static float[] Say(string text, Languages.Voice voice)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorbel-speech-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // The same text can be spoken by two jobs at once (the letter b and the word "bee"): each
        // call gets files of its own, so one job's clean-up never takes the other's file.
        var key = string.Concat(text.Select(ch => ch is >= 'a' and <= 'z' ? ch : '_')) + "-" + Interlocked.Increment(ref calls);
        var raw = Path.Combine(dir, key + ".raw.wav");
        var slow = Path.Combine(dir, key + ".wav");
        try
        {
            Speak(text, voice, raw, dir, key);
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

    /// <summary>The voice's own output for the text, as a WAV file.</summary>
    private static void Speak(string text, Languages.Voice voice, string raw, string dir, string key)
    {
        switch (voice.Engine)
        {
            case "flite":
                Run("flite", "-voice", voice.Name, "-t", text, "-o", raw);
                break;
            case "espeak-ng":
                // 150 words a minute, then slowed like the others; -z: no pause after the text.
                Run("espeak-ng", "-v", voice.Name, "-s", "150", "-z", "-w", raw, text);
                break;
            case "festival":
                // Festival reads the text from a file, in the voice's encoding, with the voice chosen first.
                var txt = Path.Combine(dir, key + ".txt");
                File.WriteAllText(txt, text, voice.Encoding == "latin1" ? Encoding.Latin1 : new UTF8Encoding(false));
                var stretch = voice.Stretch.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture);
                var args = new List<string> { "-eval", $"(voice_{voice.Name})", "-eval", $"(Parameter.set 'Duration_Stretch {stretch})" };
                foreach (var (word, phones) in voice.Lexicon) args.AddRange(["-eval", $"(lex.add.entry '(\"{word}\" nil ((({phones}) 1))))"]);
                args.AddRange([txt, "-o", raw]);
                try { Run("text2wave", [.. args]); }
                finally { File.Delete(txt); }
                break;
            default:
                throw new InvalidDataException($"unknown speech engine {voice.Engine}");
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
