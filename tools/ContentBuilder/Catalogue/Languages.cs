using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Catalogue;

/// <summary>
/// The languages of the game, from their sources in tools/ContentBuilder/languages/: each one's
/// word list (the written word, its picture, how the voice is to say it), the spoken name of every
/// letter, the voice, the text direction and every text the game shows. The build writes one
/// catalogue per language to content/data/languages/&lt;code&gt;.json, with the path of every
/// letter's picture and clip and every word's clip, and the list of languages to index.json.
/// </summary>
public static class Languages
{
    /// <summary>The order the about page lists them in; English first, the default.</summary>
    public static readonly string[] Codes = ["en", "de", "fr", "es", "it", "pt", "nl", "pl", "ru", "he"];

    /// <summary>A TTS voice; Festival's Italian voice reads its text in Latin-1, the others in UTF-8;
    /// Festival's sounds are made longer by the stretch (its voices say a single letter very briefly).
    /// The lexicon gives a Festival voice a word it says wrongly, as its own phones (Russian "о" alone, which it reduces to "a").</summary>
    public sealed record Voice(string Engine, string Name, string Encoding, double Stretch, IReadOnlyDictionary<string, string> Lexicon);
    public sealed record Letter(char Ch, string Say);
    public sealed record Word(string Text, string Picture, string Say);

    public sealed record Language(
        string Code, string Name, bool RightToLeft, Voice Voice, IReadOnlyList<Letter> Alphabet,
        IReadOnlyList<Word> Words, IReadOnlyList<string> Numbers, IReadOnlyDictionary<string, string> Texts)
    {
        /// <summary>Where this language's clips live: English keeps the word game's own paths.</summary>
        string ClipFolder => Code == "en" ? "letters/" : $"letters/{Code}/";
        public string LetterClip(char ch) => ClipFolder + "s_letter_" + Key(ch);
        /// <summary>English words are named by the word, the others by their picture (plain ASCII).</summary>
        public string WordClip(Word w) => ClipFolder + "s_word_" + (Code == "en" ? w.Text : w.Picture);

        /// <summary>The fonts its texts are drawn in at run time, first choice first.</summary>
        public string Font => Code switch
        {
            "ru" => "NotoSans-Bold",
            "he" => "NotoSansHebrew-Bold+NotoSans-Bold",
            _ => "Quicksand-Bold",
        };
    }

    /// <summary>The name of a letter in file names: a-z as itself, any other as "u" and its code.</summary>
    public static string Key(char ch) => ch is >= 'a' and <= 'z' ? ch.ToString() : "u" + ((int)ch).ToString("x4");
    public static string LetterSprite(char ch) => "letters/letter_" + Key(ch);

    static readonly Lazy<IReadOnlyList<Language>> all = new(() => Codes.Select(Load).ToList());
    public static IReadOnlyList<Language> All => all.Value;

    public static Language English => All[0];

    /// <summary>Every letter any list uses, English's in its own order first, then the others as they come.</summary>
    public static IReadOnlyList<char> EveryLetter() =>
        All.SelectMany(l => l.Alphabet.Select(a => a.Ch)).Distinct().ToList();

    /// <summary>Every picture a word needs, English's first in its order.</summary>
    public static IReadOnlyList<string> EveryPicture() =>
        All.SelectMany(l => l.Words.Select(w => w.Picture)).Distinct().ToList();

    static Language Load(string code)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "languages", code + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var r = doc.RootElement;
        string Str(JsonElement e, string name) => e.GetProperty(name).GetString() ?? throw new InvalidDataException($"{file}: {name} is empty");
        if (Str(r, "code") != code) throw new InvalidDataException($"{file}: its code is not {code}");
        var letters = r.GetProperty("letters").EnumerateObject()
            .Select(p => p.Name.Length == 1 ? new Letter(p.Name[0], p.Value.GetString()!) : throw new InvalidDataException($"{file}: letter '{p.Name}' is not one character"))
            .ToList();
        var words = r.GetProperty("words").EnumerateArray().Select(w => new Word(
            Str(w, "word"), Str(w, "picture"), w.TryGetProperty("say", out var s) ? s.GetString()! : Str(w, "word"))).ToList();
        var used = words.SelectMany(w => w.Text).ToHashSet();
        foreach (var w in words)
        {
            if (w.Text.Length is < 3 or > 6) throw new InvalidDataException($"{file}: '{w.Text}' does not have 3 to 6 letters");
            foreach (var ch in w.Text)
                if (!letters.Any(l => l.Ch == ch)) throw new InvalidDataException($"{file}: '{w.Text}' uses '{ch}', which has no spoken name");
        }
        // The alphabet holds the letters the list uses, in the order the source gives them.
        var alphabet = letters.Where(l => used.Contains(l.Ch)).ToList();
        var texts = r.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        var numbers = r.GetProperty("numbers").EnumerateArray().Select(n => n.GetString()!).ToList();
        if (numbers.Count != 10) throw new InvalidDataException($"{file}: numbers must name 0 to 9");
        var voice = r.GetProperty("voice");
        return new Language(code, Str(r, "name"), Str(r, "direction") == "rtl",
            new Voice(Str(voice, "engine"), Str(voice, "name"), voice.TryGetProperty("encoding", out var enc) ? enc.GetString()! : "utf-8",
            voice.TryGetProperty("stretch", out var st) ? st.GetDouble() : 1.0,
            voice.TryGetProperty("lexicon", out var lex) ? lex.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!) : new Dictionary<string, string>()), alphabet, words, numbers, texts);
    }

    static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        // The catalogues are read by people too: letters and words as they are written.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes data/languages/index.json and one catalogue per language.</summary>
    public static void Write(Output output)
    {
        var index = new JsonArray(All.Select(l => (JsonNode)new JsonObject { ["code"] = l.Code, ["name"] = l.Name, ["font"] = l.Font }).ToArray());
        output.AddText("data/languages/index.json", index.ToJsonString(json) + "\n");
        foreach (var l in All)
        {
            var o = new JsonObject
            {
                ["code"] = l.Code,
                ["name"] = l.Name,
                ["direction"] = l.RightToLeft ? "rtl" : "ltr",
                ["font"] = l.Font,
                ["voice"] = new JsonObject { ["engine"] = l.Voice.Engine, ["name"] = l.Voice.Name },
                ["alphabet"] = new JsonArray(l.Alphabet.Select(a => (JsonNode)new JsonObject
                {
                    ["letter"] = a.Ch.ToString(),
                    ["say"] = a.Say,
                    ["sprite"] = LetterSprite(a.Ch),
                    ["clip"] = l.LetterClip(a.Ch),
                }).ToArray()),
                ["words"] = new JsonArray(l.Words.Select(w => (JsonNode)new JsonObject
                {
                    ["word"] = w.Text,
                    ["picture"] = "words/pic_" + w.Picture,
                    ["clip"] = l.WordClip(w),
                }).ToArray()),
                ["numbers"] = new JsonArray(l.Numbers.Select(n => (JsonNode)n).ToArray()),
                ["texts"] = new JsonObject(l.Texts.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => KeyValuePair.Create(t.Key, (JsonNode?)t.Value))),
            };
            output.AddText($"data/languages/{l.Code}.json", o.ToJsonString(json) + "\n");
        }
    }
}
