using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The grown-ups' check in front of every way out of the game (links, sharing, mail, the store,
/// the shop) and of the music switch. A card over a dimmed screen asks for three numbers written
/// as words ("seven · two · five") to be tapped on ten big keys. A grown-up reads and taps them in
/// about two seconds; a toddler, who cannot read the words, gets back to play at once: a wrong key,
/// a tap beside the card, the close button or 10 s without passing close the card and nothing
/// happens. The card speaks nothing and plays no sound.
///
/// Built into the scene that asks, in front of its camera, so it works in every scene, the
/// downloaded ones included; a scene load takes it away with everything else.
/// <see cref="isOn"/> comes from the build setting ParentalGate; off, every way out acts at once.
/// </summary>
public class ParentalGate : Behaviour
{
    /// <summary>Seconds the card stays open without being passed.</summary>
    public const float OpenSeconds = 10f;
    public const int CodeLength = 3;

    /// <summary>Whether ways out ask first; the build setting, changed only by tests.</summary>
    public static bool isOn { get; internal set; } = Settings.parentalGate;
    /// <summary>
    /// Where the numbers to tap come from. The real-window tests fix them with ZORBEL_GATE_SEED, as
    /// a tester would need to know them; they still have to be tapped.
    /// </summary>
    internal static Random codes = int.TryParse(Environment.GetEnvironmentVariable("ZORBEL_GATE_SEED"), out int seed) ? new Random(seed) : new Random();
    /// <summary>The open card, if any.</summary>
    public static ParentalGate? current { get; private set; }

    /// <summary>What the grown-up is about to do, as the card says it ("share Zorbel").</summary>
    public string purpose = "";
    /// <summary>The numbers to tap, in order.</summary>
    public int[] code = [];
    /// <summary>How many of them have been tapped.</summary>
    public int entered;
    /// <summary>Seconds since the card opened.</summary>
    public float timer;
    Action? _pass;
    bool _closed;
    TextRenderer[] _slots = [];
    bool _rightToLeft;
    Transform? _bar;

    /// <summary>
    /// Runs <paramref name="pass"/> once a grown-up has passed the check, or at once when the check
    /// is switched off. While a card is open a second request is ignored.
    /// </summary>
    public static void Ask(string purpose, Action pass)
    {
        if (!isOn) { pass(); return; }
        if (current != null && current.isAlive && !current._closed) return;
        current = Build(purpose, pass);
        Log.Write("[gate] asks the grown-ups before: " + purpose);
    }

    /// <summary>Closes the open card, if any, without passing.</summary>
    public static void Dismiss() => current?.Close();

    /// <summary>No card open, as when the program starts (tests).</summary>
    internal static void ResetForNewRun() => current = null;

    /// <summary>The numbers to tap as the card writes them, in the run's language (read from the right in a right-to-left one).</summary>
    public static string Spoken(int[] code, Language language)
    {
        var words = string.Join("  ·  ", code.Select(language.Number));
        return language.rightToLeft ? Language.Visual(words) : words;
    }

    // ---- the card ---------------------------------------------------------------------------

    /// <summary>Card layout in world units about the middle of the view.</summary>
    /// <summary>
    /// The card's picture is 13 x 9.6 units: its blue band (the title and the close button) above
    /// y 2.9, the cream below it down to y -4.56.
    /// </summary>
    internal const float KeySize = 1.5f, KeyPitch = 1.85f, KeyRowTop = -1.45f, KeyRowBottom = -3.25f;
    internal static readonly Vector2 ClosePlace = new(5.55f, 3.8f);
    /// <summary>Line height of the card's smallest text, in the card's units (a view 11.25 high).</summary>
    internal const float SmallestText = 0.66f;
    const int Order = 1000;

    static ParentalGate Build(string purpose, Action pass)
    {
        var cam = Camera.main;
        var c = cam != null ? cam.transform.position : new Vector3(0, 0, -10);
        var root = new GameObject("ParentalGate");
        root.transform.position = new Vector3(c.X, c.Y, c.Z + 1f);
        // Laid out for a view 11.25 units high: the same size on the screen under any camera.
        float k = cam != null && cam.orthographicSize > 0 ? cam.orthographicSize / 5.625f : 1f;
        root.transform.localScale = new Vector3(k, k, 1f);
        var gate = root.AddComponent<ParentalGate>();
        gate.purpose = purpose;
        gate._pass = pass;
        gate.code = NewCode(codes);

        // The shade over the whole window (letterbox bars included): a tap on it closes the card.
        var shade = Part(root, "gate_shade", "gate/shade", Vector3.Zero, new Vector2(40f / 0.08f, 30f / 0.08f), Order);
        shade.GetComponent<SpriteRenderer>()!.color = new Color(0.08f, 0.06f, 0.16f, 0.55f);
        shade.AddComponent<BoxCollider2D>().size = new Vector2(0.08f, 0.08f);
        shade.AddComponent<GateCloseScript>();

        // The card takes the presses that miss its keys, so they do nothing.
        var card = Part(root, "gate_card", "gate/card", new Vector3(0, 0, -0.1f), Vector2.One, Order + 1);
        card.AddComponent<BoxCollider2D>().size = new Vector2(12.7f, 9.3f);

        // The card's words in the run's language; the purpose comes as English's text and is looked up.
        var lang = Language.Current(gate.world);
        var english = Language.EnglishKey(gate.world, purpose);
        var said = english != null ? lang.Raw(english) : purpose;
        gate._rightToLeft = lang.rightToLeft;
        // Text sizes are line heights; capitals are about 0.55 of them, so the smallest text here
        // (0.66) has capitals of 14.5 px in the smallest picture (800 x 450, 40 px a unit). A line
        // longer than the longest English one (36 characters) is drawn smaller, to stay on the card.
        Label(root, "gate_title", lang.Text("gate.title"), new Vector3(0, 3.8f, -0.2f), 0.75f, "#1f3a68", lang.font);
        var ask = lang.Text("gate.ask", said);
        Label(root, "gate_purpose", ask, new Vector3(0, 2.45f, -0.2f), LocalTextScript.Fit(SmallestText, ask, 36), "#3a3450", lang.font);
        Label(root, "gate_words", Spoken(gate.code, lang), new Vector3(0, 0.8f, -0.2f), 0.72f, "#c2185b", lang.font);

        gate._slots = new TextRenderer[CodeLength];
        for (int i = 0; i < CodeLength; i++)
        {
            float x = (i - (CodeLength - 1) / 2f) * 0.85f;
            Part(root, "gate_slot_" + i, "gate/slot", new Vector3(x, -0.1f, -0.2f), new Vector2(0.55f), Order + 2);
            gate._slots[i] = Label(root, "gate_entry_" + i, "", new Vector3(x, -0.1f, -0.3f), SmallestText, "#1f3a68", order: Order + 3);
        }

        for (int d = 0; d <= 9; d++)
        {
            int slot = d == 0 ? 9 : d - 1;          // 1 2 3 4 5 / 6 7 8 9 0
            float x = (slot % 5 - 2) * KeyPitch, y = slot < 5 ? KeyRowTop : KeyRowBottom;
            var key = Part(root, "gate_key_" + d, "gate/key_" + d, new Vector3(x, y, -0.3f), new Vector2(KeySize / 1.7f), Order + 2);
            key.AddComponent<BoxCollider2D>().size = new Vector2(1.7f, 1.7f);
            key.AddComponent<GateKeyScript>().digit = d;
        }

        var close = Part(root, "gate_close", "gate/close", new Vector3(ClosePlace, -0.3f), new Vector2(0.8f), Order + 2);
        close.AddComponent<CircleCollider2D>().radius = 0.75f;
        close.AddComponent<GateCloseScript>();

        // The time left, as a bar along the bottom of the card that runs out.
        var bar = Part(root, "gate_time", "gate/shade", new Vector3(0, -4.3f, -0.2f), new Vector2(11f / 0.08f, 0.14f / 0.08f), Order + 2);
        bar.GetComponent<SpriteRenderer>()!.color = new Color(1f, 0.76f, 0.2f, 1f);
        gate._bar = bar.transform;
        return gate;
    }

    /// <summary>Three different numbers, never in a plain run up or down, drawn from the source.</summary>
    public static int[] NewCode(Random source)
    {
        while (true)
        {
            var c = new int[CodeLength];
            for (int i = 0; i < CodeLength; i++) c[i] = source.Next(10);
            if (c.Distinct().Count() < CodeLength) continue;
            if (c[1] - c[0] == c[2] - c[1] && Math.Abs(c[1] - c[0]) == 1) continue;
            return c;
        }
    }

    static GameObject Part(GameObject root, string name, string sprite, Vector3 local, Vector2 scale, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, worldPositionStays: false);
        go.transform.localPosition = local;
        go.transform.localScale = new Vector3(scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Resources.Load<Sprite>(sprite);
        r.sortingOrder = order;
        return go;
    }

    static TextRenderer Label(GameObject root, string name, string text, Vector3 local, float size, string colour, string? font = null, int order = Order + 2)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, worldPositionStays: false);
        go.transform.localPosition = local;
        var t = go.AddComponent<TextRenderer>();
        t.text = text;
        if (font != null) t.font = font;
        t.size = size;
        t.sortingOrder = order;
        if (Color.TryParseHex(colour, out var c)) t.color = c;
        return t;
    }

    // ---- behaviour --------------------------------------------------------------------------

    protected override void Update()
    {
        if (_closed) return;
        timer += Time.deltaTime;
        if (_bar != null)
        {
            var s = _bar.localScale;
            _bar.localScale = new Vector3(11f / 0.08f * Math.Clamp(1f - timer / OpenSeconds, 0f, 1f), s.Y, s.Z);
        }
        if (timer >= OpenSeconds) Close();
    }

    /// <summary>A key was pressed: the next number moves the card on, any other closes it.</summary>
    internal void Tap(int digit)
    {
        if (_closed) return;
        if (entered >= code.Length || code[entered] != digit) { Close(); return; }
        // The slots fill in the direction the numbers are read.
        _slots[_rightToLeft ? CodeLength - 1 - entered : entered].text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entered++;
        if (entered < code.Length) return;
        var pass = _pass;
        Close();
        pass?.Invoke();
    }

    /// <summary>Takes the card away; nothing is opened.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _pass = null;
        if (current == this) current = null;
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
