using System.Numerics;
using System.Text.Json;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>
/// The languages: every catalogue in content/data/languages complete and usable by the word
/// scene, the language picked from the command line and the locale, the word game laid out and
/// spoken in another language (a Hebrew word from the right), and the grown-ups' texts.
/// </summary>
public class LanguageTests
{
    static readonly string Content = FindContent();

    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "data", "languages", "index.json"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("cannot find content/data/languages above " + AppContext.BaseDirectory);
    }

    static JsonDocument Catalogue(string code) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "data", "languages", code + ".json")));

    static string[] Codes()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "data", "languages", "index.json")));
        return doc.RootElement.EnumerateArray().Select(e => e.GetProperty("code").GetString()!).ToArray();
    }

    public static TheoryData<string> Languages => new(Codes());

    static readonly string[] PartWords =
    [
        "bee", "bus", "car", "cat", "dad", "dog", "mom", "sun",
        "ball", "play", "bike", "doll", "door", "food", "lion", "milk",
        "apple", "clock", "flower", "house", "monkey", "mouse", "pizza", "rhino", "sheep", "train", "tiger",
    ];

    // ---- the catalogues ----------------------------------------------------------------------

    [Fact]
    public void There_are_ten_languages_English_first_each_by_its_own_name()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "data", "languages", "index.json")));
        var names = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("code").GetString()!, e => e.GetProperty("name").GetString()!);
        Assert.Equal(["en", "de", "fr", "es", "it", "pt", "nl", "pl", "ru", "he"], names.Keys);
        Assert.Equal("Deutsch", names["de"]);
        Assert.Equal("Русский", names["ru"]);
        Assert.Equal("עברית", names["he"]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_catalogue_is_complete_and_its_words_fit_the_slots(string code)
    {
        using var doc = Catalogue(code);
        var r = doc.RootElement;
        Assert.Equal(code, r.GetProperty("code").GetString());
        var alphabet = r.GetProperty("alphabet").EnumerateArray().ToDictionary(a => a.GetProperty("letter").GetString()!, a => a);
        var words = r.GetProperty("words").EnumerateArray().ToList();
        Assert.True(words.Count >= 20, $"{code}: {words.Count} words");
        var problems = new List<string>();
        foreach (var w in words)
        {
            var word = w.GetProperty("word").GetString()!;
            // The scene has six tiles and lays out words of 3 to 6 letters.
            if (word.Length is < 3 or > 6) problems.Add($"'{word}' has {word.Length} letters");
            if (word.Any(char.IsUpper)) problems.Add($"'{word}' is not in lower case, as the tiles are");
            foreach (var ch in word)
                if (!alphabet.ContainsKey(ch.ToString())) problems.Add($"'{word}' uses '{ch}', which is not in the alphabet");
            foreach (var (kind, field, ext) in new[] { ("clip", "clip", ".wav"), ("picture", "picture", ".png") })
                if (!File.Exists(Path.Combine(Content, "resources", w.GetProperty(field).GetString()! + ext)))
                    problems.Add($"'{word}' has no {kind} {w.GetProperty(field).GetString()}");
        }
        foreach (var (letter, a) in alphabet)
        {
            if (!words.Any(w => w.GetProperty("word").GetString()!.Contains(letter, StringComparison.Ordinal))) problems.Add($"'{letter}' is in no word");
            foreach (var (field, ext) in new[] { ("clip", ".wav"), ("sprite", ".png") })
                if (!File.Exists(Path.Combine(Content, "resources", a.GetProperty(field).GetString()! + ext)))
                    problems.Add($"'{letter}' has no {field} {a.GetProperty(field).GetString()}");
        }
        if (words.Select(w => w.GetProperty("word").GetString()).Distinct().Count() != words.Count) problems.Add("a word is listed twice");
        if (words.Select(w => w.GetProperty("clip").GetString()).Distinct().Count() != words.Count) problems.Add("two words share a clip");
        Assert.Equal(10, r.GetProperty("numbers").GetArrayLength());
        Assert.Contains(r.GetProperty("direction").GetString(), new[] { "ltr", "rtl" });
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_text_and_keeps_its_placeholders(string code)
    {
        using var en = Catalogue("en");
        using var doc = Catalogue(code);
        var english = en.RootElement.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        var texts = doc.RootElement.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        Assert.Equal(english.Keys.Order(), texts.Keys.Order());
        foreach (var (key, text) in english)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), $"{code}: {key} is empty");
            foreach (var hole in new[] { "{0}", "{1}" })
                Assert.True(text.Contains(hole, StringComparison.Ordinal) == texts[key].Contains(hole, StringComparison.Ordinal), $"{code}: {key} does not keep {hole}");
            Assert.Equal(text.Count(c => c == '\n'), texts[key].Count(c => c == '\n'));
        }
    }

    [Fact]
    public void The_spoken_letters_and_words_of_every_language_are_as_loud_as_the_English_ones()
    {
        // data/sounds.txt: path, seconds, RMS and peak level of every clip the builder made.
        var levels = File.ReadAllLines(Path.Combine(Content, "data", "sounds.txt"))
            .Where(l => l.StartsWith("letters/", StringComparison.Ordinal))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(f => f[0], f => (seconds: double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), rms: double.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)));
        var english = levels.Where(kv => kv.Key.StartsWith("letters/s_", StringComparison.Ordinal)).Select(kv => kv.Value.rms).Average();
        foreach (var code in Codes())
        {
            using var doc = Catalogue(code);
            var clips = doc.RootElement.GetProperty("words").EnumerateArray().Select(w => w.GetProperty("clip").GetString()!)
                .Concat(doc.RootElement.GetProperty("alphabet").EnumerateArray().Select(a => a.GetProperty("clip").GetString()!));
            foreach (var clip in clips)
            {
                Assert.True(levels.TryGetValue(clip, out var l), $"{clip} was not built");
                Assert.InRange(l.rms, english - 1.0, english + 1.0);
                // Something was said: no clip is a click (a syllable takes a tenth of a second or more) or a long silence.
                Assert.InRange(l.seconds, 0.12, 2.5);
            }
        }
    }

    [Fact]
    public void English_is_exactly_the_word_games_list_with_its_own_paths()
    {
        using var doc = Catalogue("en");
        var words = doc.RootElement.GetProperty("words").EnumerateArray().ToList();
        Assert.Equal(PartWords, words.Select(w => w.GetProperty("word").GetString()!));
        Assert.All(words, w => Assert.Equal("letters/s_word_" + w.GetProperty("word").GetString(), w.GetProperty("clip").GetString()));
        Assert.All(words, w => Assert.Equal("words/pic_" + w.GetProperty("word").GetString(), w.GetProperty("picture").GetString()));
        var letters = doc.RootElement.GetProperty("alphabet").EnumerateArray().Select(a => a.GetProperty("letter").GetString()!).ToList();
        Assert.Equal("abcdefghiklmnoprstuwyz", string.Concat(letters));
        Assert.All(doc.RootElement.GetProperty("alphabet").EnumerateArray(), a =>
        {
            Assert.Equal("letters/letter_" + a.GetProperty("letter").GetString(), a.GetProperty("sprite").GetString());
            Assert.Equal("letters/s_letter_" + a.GetProperty("letter").GetString(), a.GetProperty("clip").GetString());
        });

        // And the game, on a plain start, plays that list.
        using var run = new GameRun("Words");
        run.Step();
        Assert.Equal(PartWords, run.Find("WordsController").GetComponent<WordsScript>()!.WordsArray);
    }

    // ---- which language ------------------------------------------------------------------------

    [Theory]
    [InlineData(null, "de_AT.UTF-8", null, "de", false)]
    [InlineData(null, null, "pt_BR", "pt", false)]
    [InlineData(null, null, "C", "en", true)]
    [InlineData(null, null, "C.UTF-8", "en", true)]
    [InlineData(null, null, "", "en", true)]
    [InlineData(null, null, null, "en", true)]
    [InlineData(null, null, "xx_YY", "xx", false)]          // not one of ours: English at the first use, below
    [InlineData(null, null, "he_IL.UTF-8", "he", false)]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", "fr", false)]  // LC_ALL first
    [InlineData("", "nl_NL", "es_ES.UTF-8", "nl", false)]                    // then LC_MESSAGES
    [InlineData(null, null, "iw_IL", "he", false)]                          // Hebrew's old code
    [InlineData(null, null, "ru_RU.KOI8-R@latin", "ru", false)]
    public void The_locale_picks_the_language(string? lcAll, string? lcMessages, string? lang, string expected, bool noted)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var (code, note) = Language.Pick([], n => env.GetValueOrDefault(n));
        Assert.Equal(expected, code);
        Assert.Equal(noted, note != null);
    }

    [Theory]
    [InlineData(new[] { "--language", "he" }, "he")]
    [InlineData(new[] { "--language=pl" }, "pl")]
    [InlineData(new[] { "--language", "de_CH" }, "de")]
    [InlineData(new[] { "--fullscreen" }, "ru")]   // no language asked: the locale's
    public void The_command_line_overrides_the_locale(string[] args, string expected)
    {
        var (code, note) = Language.Pick(args, n => n == "LANG" ? "ru_RU.UTF-8" : null);
        Assert.Equal(expected, code);
        Assert.Null(note);
    }

    [Theory]
    [InlineData("xx")]
    [InlineData("zz")]
    public void An_unknown_language_plays_in_English_with_one_log_line(string code)
    {
        using var run = new GameRun();
        var said = new List<string>();
        void OnLog(string m) { if (m.StartsWith("[language]", StringComparison.Ordinal)) said.Add(m); }
        Log.Written += OnLog;
        try
        {
            Language.Choose(code);
            run.Host.Load("Words");
            run.Step();
            Assert.Equal("bee", run.Find("WordsController").GetComponent<WordsScript>()!.WordsArray[0]);
            run.Host.Load("scene_about");
            run.Step();
        }
        finally { Log.Written -= OnLog; }
        Assert.Equal("en", Language.Current(run.World).code);
        Assert.Single(said);
        Assert.Contains(code, said[0]);
        Assert.Equal("Zorbel", run.Find("title").GetComponent<TextRenderer>()!.text);
        Assert.Empty(run.Errors);
    }

    // ---- the word game in another language -------------------------------------------------------

    static GameRun Visit(string code, int word = 0)
    {
        var run = new GameRun();
        Language.Choose(code);
        General.WordsCurrentWord = word;
        run.Host.Load("Words");
        run.Step();
        return run;
    }

    /// <summary>Carries a tile up out of the row, across and down onto its own outline, and lets go.</summary>
    static void Place(GameRun run, string tile)
    {
        var from = run.Find(tile).transform.position;
        var to = run.Find(tile + "_shadow").transform.position;
        run.Host.PressWorld(from);
        run.Step();
        foreach (var (a, b) in new[] { (from, new Vector3(from.X, 1.5f, 0)), (new Vector3(from.X, 1.5f, 0), new Vector3(to.X, 1.5f, 0)), (new Vector3(to.X, 1.5f, 0), to) })
            for (int i = 1; i <= 15; i++) { run.Host.MoveWorld(Vector3.Lerp(a, b, i / 15f)); run.Step(); }
        run.Host.ReleaseWorld(to);
        run.Step();
    }

    [Theory]
    // language, word index, the word, its outlines' x from its first letter on, its clip
    [InlineData("he", 0, "דבורה", new[] { 6, 3, 0, -3, -6 }, "letters/he/s_word_bee")]
    [InlineData("he", 1, "מכונית", new[] { 8, 5, 2, -1, -4, -7 }, "letters/he/s_word_car")]
    [InlineData("he", 13, "תפוח", new[] { 4, 1, -2, -5 }, "letters/he/s_word_apple")]
    [InlineData("de", 0, "biene", new[] { -6, -3, 0, 3, 6 }, "letters/de/s_word_bee")]
    [InlineData("ru", 2, "кошка", new[] { -6, -3, 0, 3, 6 }, "letters/ru/s_word_cat")]
    [InlineData("pl", 6, "słońce", new[] { -7, -4, -1, 2, 5, 8 }, "letters/pl/s_word_sun")]
    public void A_word_is_laid_out_in_its_direction_spoken_and_shown_in_its_language(string code, int index, string word, int[] xs, string clip)
    {
        using var run = Visit(code, index);
        var words = run.Find("WordsController").GetComponent<WordsScript>()!;
        Assert.Equal(word, words.WordsArray[index]);
        Assert.Equal(word.Length, General.WordsCurrentWordLength);
        for (int i = 0; i < word.Length; i++)
        {
            string tile = $"letter_{word[i]}_{i + 1}";
            Assert.Equal(xs[i], run.Find(tile + "_shadow").transform.position.X, 3);
            Assert.Equal(5f, run.Find(tile + "_shadow").transform.position.Y, 3);
            Assert.NotNull(run.Find(tile).GetComponent<SpriteRenderer>()!.sprite);
        }
        // Placed in reading order: a right-to-left word fills from the right.
        for (int i = 0; i < word.Length; i++)
        {
            string tile = $"letter_{word[i]}_{i + 1}";
            Place(run, tile);
            var heard = run.World.audio.playLog.Last(e => e.clip.Contains("s_letter_", StringComparison.Ordinal)).clip;
            Assert.StartsWith(code == "en" ? "letters/s_letter_" : $"letters/{code}/s_letter_", heard);
            Assert.Equal(run.Find(tile + "_shadow").transform.position, run.Find(tile).transform.position);
        }
        run.Run(1.7f);
        Assert.Single(run.World.audio.playLog, e => e.clip == clip);
        Assert.Equal(index + 1, General.WordsCurrentWord);
        run.Run(1f);
        var picture = run.Find("word_picture").GetComponent<SpriteRenderer>()!;
        Assert.True(picture.enabled);
        Assert.Equal("words/pic_" + clip[(clip.LastIndexOf('_') + 1)..], picture.sprite?.name);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void After_the_last_word_of_a_shorter_list_the_list_starts_over()
    {
        using var probe = Visit("it");
        int count = probe.Find("WordsController").GetComponent<WordsScript>()!.WordsArray.Length;
        Assert.True(count < PartWords.Length);
        probe.Dispose();
        using var run = Visit("it", count - 1);
        General.WordsHits = run.Find("WordsController").GetComponent<WordsScript>()!.WordsArray[count - 1].Length;
        run.Run(1.7f);
        Assert.Equal(0, General.WordsCurrentWord);
    }

    [Fact]
    public void Switching_the_language_starts_its_list_from_its_first_word()
    {
        using var run = new GameRun();
        General.WordsCurrentWord = 7;
        Language.Switch("nl");
        Assert.Equal(0, General.WordsCurrentWord);
        run.Host.Load("Words");
        run.Step();
        Assert.NotNull(GameObject.Find("letter_b_1_shadow"));
        Assert.NotNull(GameObject.Find("letter_j_3_shadow"));   // "bij"
        Assert.Equal("bij", run.Find("WordsController").GetComponent<WordsScript>()!.WordsArray[0]);
    }

    // ---- the grown-ups' texts --------------------------------------------------------------------

    [Theory]
    [InlineData("en", "For grown-ups", "To rate Zorbel,\ntap these numbers:")]
    [InlineData("de", "Für Erwachsene", "Um Zorbel zu bewerten,\ntippen Sie diese Zahlen:")]
    [InlineData("ru", "Для взрослых", "Чтобы оценить Zorbel,\nнажмите эти числа:")]
    // Drawn from the left: each Hebrew line turned round, the name kept as it reads.
    [InlineData("he", "םירגובמל", ",Zorbel תא גרדל ידכ\n:הלאה םירפסמה לע ושיקה")]
    public void The_card_asks_in_the_runs_language_with_the_numbers_as_its_words(string code, string title, string ask)
    {
        using var run = new GameRun();
        Language.Choose(code);
        run.Host.Load("scene_about");
        run.Step();
        ParentalGate.Ask("rate Zorbel", () => { });
        run.Step();
        var gate = ParentalGate.current!;
        Assert.Equal(title, run.Find("gate_title").GetComponent<TextRenderer>()!.text);
        Assert.Equal(ask, run.Find("gate_purpose").GetComponent<TextRenderer>()!.text);
        var lang = Language.Current(run.World);
        var expected = string.Join("  ·  ", gate.code.Select(lang.Number));
        var words = run.Find("gate_words").GetComponent<TextRenderer>()!;
        Assert.Equal(lang.rightToLeft ? Language.Visual(expected) : expected, words.text);
        Assert.Equal(lang.font, words.font);
        // A grown-up taps the numbers: the slots fill in reading order, and the card lets them through.
        bool passed = false;
        ParentalGate.Dismiss();
        ParentalGate.Ask("rate Zorbel", () => passed = true);
        run.Step();
        var code3 = ParentalGate.current!.code;
        ParentalGate.current.Tap(code3[0]);
        int first = lang.rightToLeft ? ParentalGate.CodeLength - 1 : 0;
        Assert.Equal(code3[0].ToString(System.Globalization.CultureInfo.InvariantCulture), run.Find("gate_entry_" + first).GetComponent<TextRenderer>()!.text);
        ParentalGate.current.Tap(code3[1]);
        ParentalGate.current.Tap(code3[2]);
        Assert.True(passed);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("de", "title", "Zorbel")]
    [InlineData("de", "rate_label", "Zorbel bewerten")]
    [InlineData("fr", "sound_panel/music_label", "Musique")]
    [InlineData("ru", "language_label", "Язык:")]
    [InlineData("he", "sound_panel/effects_label", "םילילצ")]
    [InlineData("he", "language_he", "תירבע")]
    [InlineData("en", "language_ru", "Русский")]
    public void The_about_page_is_in_the_runs_language(string code, string name, string text)
    {
        using var run = new GameRun();
        Language.Choose(code);
        run.Host.Load("scene_about");
        run.Step();
        var t = run.Find(name).GetComponent<TextRenderer>()!;
        Assert.Equal(text, t.text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_long_line_of_another_language_is_drawn_smaller_to_stay_on_the_card()
    {
        using var en = new GameRun("scene_about");
        en.Step();
        float english = en.Find("credits").GetComponent<TextRenderer>()!.size;
        en.Dispose();
        using var run = new GameRun();
        Language.Choose("de");
        run.Host.Load("scene_about");
        run.Step();
        var credits = run.Find("credits").GetComponent<TextRenderer>()!;
        int longest = credits.text.Split('\n').Max(l => l.Length);
        Assert.True(credits.size < english);
        Assert.InRange(credits.size * longest, 0, english * 82 + 0.01f);
    }

    [Fact]
    public void A_language_of_the_about_page_asks_the_grown_ups_then_switches_the_run()
    {
        using var run = new GameRun();
        Language.Choose("en");
        run.Host.Load("scene_about");
        run.Step();
        var button = run.Find("language_de");
        run.Host.PressWorld(button.transform.position);
        run.Step();
        run.Host.ReleaseWorld(button.transform.position);
        run.Step();
        var gate = ParentalGate.current;
        Assert.NotNull(gate);
        Assert.Equal("en", Language.Current(run.World).code);
        foreach (var d in gate!.code) gate.Tap(d);
        run.Step();
        run.Step();
        Assert.Equal("de", Language.Current(run.World).code);
        Assert.Equal("scene_about", run.Scene);
        Assert.Equal("Musik", run.Find("sound_panel/music_label").GetComponent<TextRenderer>()!.text);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("en", null)]
    [InlineData("de", "Die Datei content/scenes/Main.json ist beschädigt oder fehlt.")]
    [InlineData("he", ".רסח וא םוגפ content/scenes/Main.json ץבוקה")]
    public void The_fault_screen_says_its_lines_in_the_runs_language(string code, string? damaged)
    {
        using var run = new GameRun("Start");
        Language.Choose(code);
        var said = Language.FaultText("Zorbel", "scenes/Main.json");
        if (damaged == null) { Assert.Null(said); return; }   // the engine's own English lines
        Assert.NotNull(said);
        Assert.Equal(4, said.Value.lines.Length);
        Assert.Equal(damaged, said.Value.lines[1]);
        Assert.Contains("Zorbel", said.Value.lines[0]);
        Assert.Equal(Language.Current(run.World).font, said.Value.font);
    }

    [Theory]
    [InlineData("שלום", "םולש")]
    [InlineData("לדרג את Zorbel", "Zorbel תא גרדל")]
    [InlineData("הקובץ content/x.json פגום.", ".םוגפ content/x.json ץבוקה")]
    [InlineData("(MIT) ו-FontStashSharp", "FontStashSharp-ו (MIT)")]
    [InlineData("גרסה 1.0", "1.0 הסרג")]
    [InlineData("שורה\nשנייה", "הרוש\nהיינש")]
    [InlineData("English only", "English only")]
    [InlineData("קול: eSpeak NG (GPL 3). גופנים", "םינפוג .eSpeak NG (GPL 3) :לוק")]
    [InlineData("גופנים: Quicksand ו-Noto Sans (SIL OFL 1.1).", ".Noto Sans (SIL OFL 1.1)-ו Quicksand :םינפוג")]
    public void A_right_to_left_line_is_turned_round_keeping_left_to_right_runs(string logical, string drawn) =>
        Assert.Equal(drawn, Language.Visual(logical));
}
