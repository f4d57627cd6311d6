using System.Text.Json;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The language the game speaks and writes in this run: its catalogue from
/// content/data/languages/&lt;code&gt;.json (the word list with each word's picture and clip, the
/// letters with their pictures and clips, the text direction, the numbers as words and every text
/// shown). Chosen at start from the command line (<c>--language de</c>) or else the locale
/// (<c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c>: "de_AT.UTF-8" is German), switched for the
/// run on the about page, never stored. English is the default and what any unknown or missing
/// language falls back to, with one log line.
/// </summary>
public sealed class Language
{
    public const string Default = "en";

    public sealed record Word(string text, string picture, string clip);
    public sealed record Letter(char letter, string sprite, string clip);
    /// <summary>A language the game has, by its own name, and the fonts that name is drawn in.</summary>
    public sealed record Entry(string code, string name, string font);

    public string code { get; }
    /// <summary>The language's own name ("Deutsch").</summary>
    public string name { get; }
    public bool rightToLeft { get; }
    /// <summary>The fonts its texts are drawn in ('+' between a font and the one for the letters it lacks).</summary>
    public string font { get; }
    public IReadOnlyList<Word> words { get; }
    readonly Dictionary<char, Letter> _letters;
    readonly string[] _numbers;
    readonly Dictionary<string, string> _texts;

    Language(string code, string name, bool rtl, string font, List<Word> words, Dictionary<char, Letter> letters, string[] numbers, Dictionary<string, string> texts)
    {
        this.code = code; this.name = name; rightToLeft = rtl; this.font = font; this.words = words;
        _letters = letters; _numbers = numbers; _texts = texts;
    }

    public IEnumerable<Letter> alphabet => _letters.Values;

    /// <summary>The picture of a letter ("letters/letter_b"); a letter the catalogue lacks gets the English path, which finds nothing.</summary>
    public string LetterSprite(char ch) => _letters.TryGetValue(ch, out var l) ? l.sprite : "letters/letter_" + ch;

    /// <summary>The spoken letter ("letters/s_letter_b" in English, "letters/de/s_letter_b" in German).</summary>
    public string LetterClip(char ch) => _letters.TryGetValue(ch, out var l) ? l.clip : "letters/s_letter_" + ch;

    /// <summary>A number written as a word, as the grown-ups' card asks for it.</summary>
    public string Number(int digit) => _numbers[digit];

    /// <summary>The text of a key, in the order it is drawn (right-to-left lines turned round); English's when this language lacks it.</summary>
    public string Text(string key)
    {
        if (_texts.TryGetValue(key, out var t)) return rightToLeft ? Visual(t) : t;
        if (code != Default && Load(Default) is { } en) return en.Text(key);
        return key;
    }

    /// <summary>The text of a key with {0}, {1} filled in.</summary>
    public string Text(string key, params string[] values)
    {
        var raw = Raw(key);
        for (int i = 0; i < values.Length; i++) raw = raw.Replace("{" + i + "}", values[i], StringComparison.Ordinal);
        return rightToLeft ? Visual(raw) : raw;
    }

    /// <summary>The text of a key in reading order (as the catalogue writes it), to be put into another text.</summary>
    public string Raw(string key) => _texts.TryGetValue(key, out var t) ? t : Load(Default)?._texts.GetValueOrDefault(key) ?? key;

    /// <summary>The key whose English text is <paramref name="text"/> ("rate Zorbel" is "purpose.rate"), if any.</summary>
    public static string? EnglishKey(IWorld? world, string text)
    {
        return Load(Default)?._texts.FirstOrDefault(kv => kv.Value == text).Key;
    }

    // ---- which language ------------------------------------------------------------------------

    static string _chosen = Default;
    static readonly Dictionary<string, Language?> _loaded = new();
    static IReadOnlyList<Entry>? _index;

    /// <summary>The code asked for in this run (it may be one the game does not have).</summary>
    public static string chosen => _chosen;

    /// <summary>
    /// The language to start with: <c>--language CODE</c> on the command line, else the locale's
    /// language, else English; with the line to log when the locale names none.
    /// </summary>
    public static (string code, string? note) Pick(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string? value = null;
            if (args[i] == "--language" && i + 1 < args.Count) value = args[i + 1];
            else if (args[i].StartsWith("--language=", StringComparison.Ordinal)) value = args[i]["--language=".Length..];
            if (value != null) return (Normalise(value) ?? value.ToLowerInvariant(), null);
        }
        // The first of these that is set decides, as for any program's messages.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var locale = environment(name);
            if (string.IsNullOrEmpty(locale)) continue;
            var code = Normalise(locale);
            return code != null ? (code, null) : (Default, $"[language] the locale {name}={locale} names no language; playing in English");
        }
        return (Default, "[language] no locale is set (LC_ALL, LC_MESSAGES, LANG); playing in English");
    }

    /// <summary>"de_AT.UTF-8" → "de", "pt_BR" → "pt", "iw" → "he"; null for "C", "POSIX" and the like.</summary>
    public static string? Normalise(string locale)
    {
        var s = locale.Trim();
        int cut = s.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.ToLowerInvariant();
        if (s.Length is < 2 or > 3 || !s.All(char.IsAsciiLetterLower)) return null;
        return s == "iw" ? "he" : s;
    }

    /// <summary>Starts the run in this language (the program's start, or a test); a note is logged once, when the language is first used.</summary>
    public static void Choose(string code, string? note = null)
    {
        _note = note;
        _chosen = code;
    }

    static string? _note;

    /// <summary>Switches the language for the rest of the run; its word list starts from its first word.</summary>
    public static void Switch(string code)
    {
        if (code == _chosen) return;
        Log.Write($"[language] switched to {code} for this run");
        _chosen = code;
        General.WordsCurrentWord = 0;
        General.WordsHits = 0;
    }

    /// <summary>The languages the game has, in the order the about page lists them.</summary>
    public static IReadOnlyList<Entry> All(IWorld? world)
    {
        if (_index != null) return _index;
        var list = new List<Entry>();
        try
        {
            var text = Resources.LoadData("languages/index.json");
            if (text == null) return list; // not kept: read again once there is a world to read it from
            using var doc = JsonDocument.Parse(text);
            foreach (var e in doc.RootElement.EnumerateArray())
                list.Add(new Entry(Field(e, "code"), Field(e, "name"), Field(e, "font")));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Write("[error] content/data/languages/index.json cannot be read; only English is offered");
            list.Clear();
        }
        return _index = list;
    }

    /// <summary>The language of this run: the chosen one, or English when the game does not have it.</summary>
    public static Language Current(IWorld? world)
    {
        if (_note != null) { Log.Write(_note); _note = null; }
        All(world);
        var lang = Load(_chosen);
        if (lang != null) return lang;
        if (_chosen != Default)
        {
            Log.Write($"[language] '{_chosen}' is not one of the game's languages; playing in English");
            _chosen = Default;
        }
        return Load(Default) ?? English;
    }

    static Language? Load(string code)
    {
        if (_loaded.TryGetValue(code, out var known)) return known;
        Language? lang = null;
        if (Normalise(code) == code && (code == Default || _index != null && _index.Any(e => e.code == code)))
        {
            var text = Resources.LoadData("languages/" + code + ".json");
            if (text != null)
            {
                try { lang = Parse(text); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
                {
                    Log.Write($"[error] content/data/languages/{code}.json cannot be read ({e.GetType().Name})");
                }
            }
        }
        // Only what was read is kept: a failure is tried (and said) again the next time.
        if (lang != null) _loaded[code] = lang;
        return lang;
    }

    const string WordsField = "words", AlphabetField = "alphabet";

    static string Field(JsonElement e, string p) => e.GetProperty(p).GetString() ?? throw new FormatException(p);

    static Language Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var r = doc.RootElement;
        static string S(JsonElement e, string p) => Field(e, p);
        var words = r.GetProperty(WordsField).EnumerateArray().Select(w => new Word(S(w, "word"), S(w, "picture"), S(w, "clip"))).ToList();
        var letters = new Dictionary<char, Letter>();
        foreach (var a in r.GetProperty(AlphabetField).EnumerateArray())
        {
            var l = S(a, "letter");
            if (l.Length != 1) throw new FormatException("letter " + l);
            letters[l[0]] = new Letter(l[0], S(a, "sprite"), S(a, "clip"));
        }
        var numbers = r.GetProperty("numbers").EnumerateArray().Select(n => n.GetString() ?? "").ToArray();
        if (numbers.Length != 10 || words.Count == 0) throw new FormatException("numbers or words");
        var texts = r.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        return new Language(S(r, "code"), S(r, "name"), S(r, "direction") == "rtl", S(r, "font"), words, letters, numbers, texts);
    }

    /// <summary>Used only when even the English catalogue cannot be read: the word game's own list, the card's words.</summary>
    static Language English => _english ??= BuiltInEnglish();
    static Language? _english;

    static Language BuiltInEnglish()
    {
        string[] list =
        [
            "bee", "bus", "car", "cat", "dad", "dog", "mom", "sun", "ball", "play", "bike", "doll", "door", "food",
            "lion", "milk", "apple", "clock", "flower", "house", "monkey", "mouse", "pizza", "rhino", "sheep", "train", "tiger",
        ];
        var words = list.Select(w => new Word(w, "words/pic_" + w, "letters/s_word_" + w)).ToList();
        var letters = list.SelectMany(w => w).Distinct().ToDictionary(c => c, c => new Letter(c, "letters/letter_" + c, "letters/s_letter_" + c));
        return new Language(Default, "English", false, "Quicksand-Bold", words, letters,
            ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"], new Dictionary<string, string>());
    }

    /// <summary>The fault screen's lines in the run's language; null (the engine's English) for English or an unreadable catalogue.</summary>
    public static (string[] lines, string font)? FaultText(string title, string file)
    {
        if (_chosen == Default) return null;
        All(null);
        var lang = Load(_chosen);
        if (lang == null) return null;
        return (new[]
        {
            lang.Text("fault.title", title, file), lang.Text("fault.damaged", title, file),
            lang.Text("fault.reinstall", title, file), lang.Text("fault.close", title, file),
        }, lang.font);
    }

    /// <summary>A fresh run: English, nothing loaded (tests).</summary>
    internal static void ResetForNewRun()
    {
        _chosen = Default;
        _note = null;
        _loaded.Clear();
        _index = null;
    }

    // ---- right to left -------------------------------------------------------------------------

    /// <summary>
    /// A right-to-left text in the order its characters are drawn from the left: each line turned
    /// round, with the runs of left-to-right writing in it (names, numbers, "content/...") kept
    /// as they read, and brackets mirrored.
    /// </summary>
    public static string Visual(string text) => string.Join("\n", text.Split('\n').Select(VisualLine));

    static string VisualLine(string line)
    {
        // In reading order: runs of left-to-right writing (from a Latin letter or digit to the last
        // one before the next right-to-left letter, with a bracket closed inside the run), and
        // single characters between them; drawn from the left, the order is turned round and
        // the single characters' brackets mirrored.
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (!IsLtr(line[i])) { tokens.Add(Mirror(line[i]).ToString()); i++; continue; }
            int last = i, depth = 0;
            for (int j = i; j < line.Length && !IsRtl(line[j]); j++)
            {
                if (IsLtr(line[j])) last = j;
                else if (line[j] == '(') depth++;
                else if (line[j] == ')' && depth > 0) { depth--; last = j; }
            }
            tokens.Add(line[i..(last + 1)]);
            i = last + 1;
        }
        tokens.Reverse();
        return string.Concat(tokens);
    }

    static bool IsRtl(char c) => c is >= '\u0590' and <= '\u08FF' || c is >= '\uFB1D' and <= '\uFDFF';
    static bool IsLtr(char c) => char.IsLetterOrDigit(c) && !IsRtl(c);

    static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        _ => c,
    };
}
