using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>The word game on the real "Words" scene: layout, placing letters, completion and speaking.</summary>
public class WordsTests
{
    static readonly string[] Words =
    [
        "bee", "bus", "car", "cat", "dad", "dog", "mom", "sun",
        "ball", "play", "bike", "doll", "door", "food", "lion", "milk",
        "apple", "clock", "flower", "house", "monkey", "mouse", "pizza", "rhino", "sheep", "train", "tiger",
    ];

    /// <summary>A run with the word scene loaded for the given word and its first frame done.</summary>
    static GameRun Visit(int word)
    {
        var run = new GameRun();
        General.WordsCurrentWord = word;
        run.Host.Load("Words");
        run.Step();
        return run;
    }

    static Vector3 Pos(GameRun run, string name) => run.Find(name).transform.position;

    /// <summary>Equal up to float rounding (positions go through the scale of "Canvas").</summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Carries a tile with the pointer: straight up out of the row, across, then down onto the
    /// target, so that it meets nothing on the way; the pointer is released at the end.
    /// </summary>
    static void Carry(GameRun run, string tile, Vector3 to, bool release = true)
    {
        var from = Pos(run, tile);
        var lifted = new Vector3(from.X, 1.5f, 0);
        var over = new Vector3(to.X, 1.5f, 0);
        run.Host.PressWorld(from);
        run.Step();
        foreach (var (a, b) in new[] { (from, lifted), (lifted, over), (over, to) })
            for (int i = 1; i <= 15; i++)
            {
                run.Host.MoveWorld(Vector3.Lerp(a, b, i / 15f));
                run.Step();
            }
        if (release) { run.Host.ReleaseWorld(to); run.Step(); }
    }

    /// <summary>Places every letter of the current word on its own outline.</summary>
    static void PlaceAll(GameRun run, string word)
    {
        for (int i = 0; i < word.Length; i++)
        {
            string tile = $"letter_{word[i]}_{i + 1}";
            Carry(run, tile, Pos(run, tile + "_shadow"));
        }
    }

    static int Count(GameRun run, string clip) => run.World.audio.playLog.Count(e => e.clip == clip);

    // ---- layout ----------------------------------------------------------------------------

    [Theory]
    [InlineData(0, new[] { -4, 0, 4 })]            // bee
    [InlineData(8, new[] { -5, -2, 1, 4 })]        // ball
    [InlineData(16, new[] { -6, -3, 0, 3, 6 })]    // apple
    [InlineData(18, new[] { -7, -4, -1, 2, 5, 8 })] // flower
    public void Layout_names_the_tiles_after_their_letters_and_puts_black_outlines_in_a_row(int index, int[] xs)
    {
        using var run = Visit(index);
        string word = Words[index];
        Assert.Equal(word.Length, General.WordsCurrentWordLength);
        Assert.Equal(0, General.WordsHits);
        var canvas = run.Find("Canvas").transform;
        for (int i = 0; i < word.Length; i++)
        {
            string name = $"letter_{word[i]}_{i + 1}";
            var tile = run.Find(name);
            var outline = run.Find(name + "_shadow");
            Near(new Vector3(xs[i], 5, 0), outline.transform.position);
            Assert.Same(canvas, outline.transform.parent);
            Assert.Equal(new Vector3(20, 20, 20), outline.transform.localScale);
            Assert.Equal("letters/letter_" + word[i], tile.GetComponent<SpriteRenderer>()!.sprite?.name);
            Assert.Same(tile.GetComponent<SpriteRenderer>()!.sprite, outline.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Equal(Color.black, outline.GetComponent<SpriteRenderer>()!.sharedMaterial.color);
            Assert.Equal(Color.white, tile.GetComponent<SpriteRenderer>()!.sharedMaterial.color);
            // The tile stays loose where the scene put it, at its scene scale and order.
            Assert.Null(tile.transform.parent);
            Assert.Equal(-1.45f, tile.transform.position.Y, 4);
            Assert.Equal(10, tile.GetComponent<SpriteRenderer>()!.sortingOrder);
            // Outline and tile are drawn the same size.
            Assert.Equal(tile.transform.lossyScale.X, outline.transform.lossyScale.X, 4);
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void In_apple_the_two_p_tiles_have_their_own_names_and_outlines()
    {
        using var run = Visit(16);
        Assert.NotNull(GameObject.Find("letter_p_2"));
        Assert.NotNull(GameObject.Find("letter_p_3"));
        Assert.Equal(-3f, Pos(run, "letter_p_2_shadow").X, 4);
        Assert.Equal(0f, Pos(run, "letter_p_3_shadow").X, 4);
        Assert.Equal("letter_a_1", run.Find("letter_a_1").name);
        Assert.Equal("letter_e_5", run.Find("letter_e_5").name);
    }

    [Fact]
    public void A_three_letter_word_leaves_the_other_tiles_as_the_scene_has_them()
    {
        using var run = new GameRun();
        run.Host.Load("Words");
        // As the scene has them, before the controller starts.
        var authored = new[] { 4, 5, 6 }.Select(n => run.Find("letter_temp_" + n))
            .Select(t => (t, t.transform.position, t.transform.localScale, t.GetComponent<SpriteRenderer>()!.sprite)).ToArray();
        run.Step();
        foreach (var (t, position, scale, sprite) in authored)
        {
            Assert.StartsWith("letter_temp_", t.name);
            Assert.Same(sprite, t.GetComponent<SpriteRenderer>()!.sprite);
            Near(position, t.transform.position);
            Assert.Equal(scale, t.transform.localScale);
            Assert.Null(t.transform.parent);
            Assert.Null(GameObject.Find(t.name + "_shadow"));
        }
        Assert.Null(GameObject.Find("letter_temp_1"));
        Assert.Equal(3, run.Find("Canvas").transform.childCount);
    }

    [Fact]
    public void An_outline_loses_its_sphere_at_the_end_of_the_frame_and_cannot_be_picked_up()
    {
        using var run = new GameRun();
        run.Host.Load("Words");
        run.Step();
        var outline = run.Find("letter_b_1_shadow");
        Assert.Null(outline.GetComponent<SphereCollider>());
        Assert.NotNull(outline.GetComponent<BoxCollider2D>());
        Assert.NotNull(outline.GetComponent<LettersScript>());
        Assert.NotNull(run.Find("letter_b_1").GetComponent<SphereCollider>());

        run.Drag(new Vector3(-4, 5, 0), new Vector3(-4, 0, 0));
        Near(new Vector3(-4, 5, 0), outline.transform.position);
        Assert.Empty(run.Errors);
    }

    // ---- placing letters -------------------------------------------------------------------

    [Theory]
    [InlineData(16, "letter_p_3", "letter_p_2_shadow", 0)]  // another letter's outline
    [InlineData(16, "letter_p_3", "letter_p_3_shadow", 0)]  // its own
    [InlineData(16, "letter_a_1", "letter_e_5_shadow", -6)]
    [InlineData(0, "letter_b_1", "letter_e_3_shadow", -4)]
    [InlineData(20, "letter_y_6", "letter_m_1_shadow", 8)]
    public void A_tile_that_touches_any_outline_lands_on_its_own(int word, string tile, string touched, float expectedX)
    {
        using var run = Visit(word);
        Carry(run, tile, Pos(run, touched), release: false);
        var t = run.Find(tile);
        var own = run.Find(tile + "_shadow");
        Assert.Equal(expectedX, t.transform.position.X, 4);
        Near(own.transform.position, t.transform.position);
        Assert.Same(run.Find("Canvas").transform, t.transform.parent);
        Assert.Equal(new Vector3(20, 20, 20), t.transform.localScale);
        Assert.Equal(50, t.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.False(t.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(1, General.WordsHits);

        string sound = string.Concat("letters/s_", tile.AsSpan(0, 8));
        Assert.Equal(sound, t.GetComponent<LettersScript>()!.soundLetter?.name);
        var played = Assert.Single(run.World.audio.playLog, e => e.clip.StartsWith("letters/s_letter_", StringComparison.Ordinal));
        Assert.Equal(sound, played.clip);
        Assert.Equal("point", played.kind);

        // The finger goes on moving and lets go: the placed tile stays on its outline, and the
        // outline it touched was not moved.
        var touchedAt = Pos(run, touched);
        for (int i = 1; i <= 20; i++) { run.Host.MoveWorld(touchedAt + new Vector3(0.3f * i, -0.3f * i, 0)); run.Step(); }
        run.Host.ReleaseWorld(new Vector3(-9, -5, 0));
        run.Step();
        Near(own.transform.position, t.transform.position);
        Near(touchedAt, Pos(run, touched));
        Assert.Equal(50, t.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(1, General.WordsHits);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_placed_tile_follows_the_finger_no_more_and_cannot_be_picked_up()
    {
        using var run = Visit(0);
        var tile = run.Find("letter_b_1");
        Carry(run, "letter_b_1", new Vector3(-4, 5, 0), release: false);
        var placed = tile.transform.position;
        for (int i = 0; i < 20; i++) { run.Host.MoveWorld(new Vector3(-4 + i * 0.3f, 5 - i * 0.3f, 0)); run.Step(); }
        Near(placed, tile.transform.position);
        run.Host.ReleaseWorld(new Vector3(2, -1, 0));
        run.Step();
        // Pressing a placed tile does not pick it up again.
        run.Drag(placed, new Vector3(0, -3, 0));
        Near(placed, tile.transform.position);
    }

    [Fact]
    public void Two_loose_tiles_that_touch_are_both_placed()
    {
        using var run = Visit(0);
        var b = run.Find("letter_b_1");
        var e = run.Find("letter_e_3");
        // Slide b along the row onto its neighbour e.
        run.Drag(b.transform.position, e.transform.position, frames: 40, release: true);
        Assert.Equal(2, General.WordsHits);
        Near(Pos(run, "letter_b_1_shadow"), b.transform.position);
        Near(Pos(run, "letter_e_3_shadow"), e.transform.position);
        Assert.Equal(1, Count(run, "letters/s_letter_b"));
        Assert.Equal(1, Count(run, "letters/s_letter_e"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Tiles_the_word_does_not_use_and_outlines_never_react()
    {
        using var run = Visit(8); // "ball": tiles 5 and 6 are unused
        var unused = run.Find("letter_temp_5");
        Carry(run, "letter_temp_5", Pos(run, "letter_b_1_shadow"));
        Assert.Equal(0, General.WordsHits);
        Assert.Equal("letter_temp_5", unused.name);
        Assert.Null(unused.transform.parent);
        Assert.True(unused.GetComponent<BoxCollider2D>()!.enabled);
        Near(new Vector3(-5, 5, 0), Pos(run, "letter_b_1_shadow"));
        Assert.DoesNotContain(run.World.audio.playLog, e => e.clip.StartsWith("letters/", StringComparison.Ordinal));
        // The unused tile touching a loose one places that one (and only that one).
        Carry(run, "letter_temp_5", Pos(run, "letter_l_3"));
        Assert.Equal(1, General.WordsHits);
        Near(Pos(run, "letter_l_3_shadow"), Pos(run, "letter_l_3"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_placed_tile_touched_again_counts_and_says_nothing_more()
    {
        using var run = Visit(0);
        Carry(run, "letter_e_2", new Vector3(0, 5, 0));
        Assert.Equal(1, General.WordsHits);
        // Another tile passes over the placed one (and its outline): only the newcomer counts.
        Carry(run, "letter_e_3", new Vector3(0, 5, 0));
        Assert.Equal(2, General.WordsHits);
        Assert.Equal(2, Count(run, "letters/s_letter_e"));
        Near(new Vector3(0, 5, 0), Pos(run, "letter_e_2"));
        Near(new Vector3(4, 5, 0), Pos(run, "letter_e_3"));
    }

    [Fact]
    public void A_short_tile_name_does_not_break_the_placement()
    {
        using var run = Visit(0);
        // A tile and outline with a name shorter than the 8 characters of "letter_" + letter.
        run.Find("letter_b_1").name = "ab";
        run.Find("letter_b_1_shadow").name = "ab_shadow";
        Carry(run, "ab", new Vector3(-4, 5, 0));
        Assert.Equal(1, General.WordsHits);
        Near(new Vector3(-4, 5, 0), Pos(run, "ab"));
        Assert.Null(run.Find("ab").GetComponent<LettersScript>()!.soundLetter);
        Assert.Empty(run.Errors);
    }

    // ---- completion and speaking -----------------------------------------------------------

    [Theory]
    [InlineData(0.125f, 13)]   // 12 frames make exactly 1.5 s, which is not past it
    [InlineData(0.5f, 4)]
    [InlineData(0.1f, 15)]     // 0.1f is a little above 0.1: 15 of them pass 1.5
    [InlineData(1f / 60f, 90)] // likewise 1/60 as a float
    public void The_word_is_spoken_on_the_first_frame_past_one_and_a_half_seconds(float dt, int spokenOnFrame)
    {
        using var run = Visit(0);
        Carry(run, "letter_b_1", new Vector3(-4, 5, 0));
        Carry(run, "letter_e_2", new Vector3(0, 5, 0));
        int scoreBefore = General.HighScore;

        // The last letter: HighScore rises on the very frame it is placed.
        var tile = run.Find("letter_e_3");
        var collider = tile.GetComponent<BoxCollider2D>()!;
        run.Host.PressWorld(tile.transform.position);
        run.Step();
        var from = tile.transform.position;
        int frame = 0;
        while (collider.enabled)
        {
            Assert.True(++frame < 100, "the last tile never reached its outline");
            Assert.Equal(scoreBefore, General.HighScore);
            run.Host.MoveWorld(Vector3.Lerp(from, new Vector3(4, 5, 0), Math.Min(1f, frame / 30f)));
            run.Step();
        }
        Assert.Equal(scoreBefore + 1, General.HighScore);
        Assert.Equal(0, General.WordsHits);
        run.Host.ReleaseWorld(new Vector3(4, 5, 0));

        // Counting starts on the next frame; silent and the same word until the frame that passes 1.5 s.
        for (int i = 1; i < spokenOnFrame; i++)
        {
            run.Step(dt);
            Assert.Equal(0, Count(run, "letters/s_word_bee"));
            Assert.Equal(0, General.WordsCurrentWord);
        }
        run.Step(dt);
        var spoken = Assert.Single(run.World.audio.playLog, e => e.clip == "letters/s_word_bee");
        Assert.Equal("oneshot", spoken.kind);
        Assert.Equal(1, General.WordsCurrentWord);
        Assert.NotNull(run.Find("WordsController").GetComponent<AudioSource>());

        run.Run(3f);
        Assert.Equal(1, Count(run, "letters/s_word_bee"));
        Assert.Equal(1, General.WordsCurrentWord);
        Assert.Equal(scoreBefore + 1, General.HighScore);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void After_tiger_the_list_starts_again()
    {
        using var run = Visit(26);
        PlaceAll(run, "tiger");
        run.Run(2f);
        Assert.Equal(1, Count(run, "letters/s_word_tiger"));
        Assert.Equal(0, General.WordsCurrentWord);
    }

    [Fact]
    public void Leaving_during_the_countdown_keeps_the_word()
    {
        using var run = Visit(3);
        PlaceAll(run, "cat");
        Assert.Equal(1, General.HighScore);
        run.Run(1f);
        run.World.scenes.Request("Words");
        run.Step();
        run.Step();
        Assert.Equal(3, General.WordsCurrentWord);
        Assert.NotNull(GameObject.Find("letter_c_1"));
        Assert.Equal(0, General.WordsHits);
        run.Run(3f);
        Assert.Equal(0, Count(run, "letters/s_word_cat"));
        Assert.Equal(3, General.WordsCurrentWord);
        Assert.Equal(1, General.HighScore);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(0.5f)]  // during the countdown
    [InlineData(3f)]    // after the word was spoken
    public void A_second_completion_in_one_visit_counts_nothing(float after)
    {
        using var run = Visit(1);
        PlaceAll(run, "bus");
        run.Run(after);
        General.WordsHits = 3;
        run.Run(4f);
        Assert.Equal(1, General.HighScore);
        Assert.Equal(1, Count(run, "letters/s_word_bus"));
        Assert.Equal(2, General.WordsCurrentWord);
        Assert.Equal(3, General.WordsHits);
    }

    // ---- the scene around the game ---------------------------------------------------------

    [Fact]
    public void The_next_word_button_shows_once_the_word_is_spoken_and_brings_the_next_word()
    {
        using var run = Visit(0);
        var button = run.Find("next_word");
        var at = button.transform.position;
        Assert.False(button.GetComponent<SpriteRenderer>()!.enabled);
        run.Host.PressWorld(at); run.Step(); run.Host.ReleaseWorld(at); run.Step();
        Assert.Equal(1, run.World.scenes.loadCount);

        PlaceAll(run, "bee");
        run.Run(1f);
        Assert.False(button.GetComponent<SpriteRenderer>()!.enabled);
        run.Run(1f);
        Assert.True(button.GetComponent<SpriteRenderer>()!.enabled);
        run.Host.PressWorld(at); run.Step(); run.Host.ReleaseWorld(at); run.Step();
        Assert.Equal("Words", run.Scene);
        Assert.Null(GameObject.Find("letter_e_2_shadow"));
        Assert.NotNull(GameObject.Find("letter_u_2_shadow"));
        Assert.Equal(2, run.World.scenes.loadCount);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_menu_leads_to_the_word_game_and_home_leads_back_with_the_word_kept()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        General.WordsCurrentWord = 5;
        run.Host.Load("Main");
        run.Step();
        var words = run.Find("words").transform.position;
        run.Host.PressWorld(words); run.Step(); run.Host.ReleaseWorld(words); run.Step();
        Assert.Equal("Words", run.Scene);
        Assert.NotNull(GameObject.Find("letter_d_1_shadow")); // "dog"

        var home = run.Find("home").transform.position;
        run.Host.PressWorld(home); run.Step(); run.Host.ReleaseWorld(home); run.Step();
        Assert.Equal("Main", run.Scene);
        Assert.Equal(5, General.WordsCurrentWord);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Every word of the list in turn, through the scene as a child plays it: each tile carried
    /// to its outline, the word spoken, the next word button pressed. Fails for a word whose
    /// letter pictures or sounds, or whose spoken word, are missing.
    /// </summary>
    [Fact]
    public void All_27_words_can_be_completed_in_turn()
    {
        using var run = new GameRun();
        run.Host.Load("Words");
        run.Step();
        for (int w = 0; w < Words.Length; w++)
        {
            string word = Words[w];
            Assert.Equal(w, General.WordsCurrentWord);
            Assert.NotNull(Resources.Load<AudioClip>("letters/s_word_" + word));
            for (int i = 0; i < word.Length; i++)
            {
                string tile = $"letter_{word[i]}_{i + 1}";
                var sprite = run.Find(tile).GetComponent<SpriteRenderer>()!.sprite;
                Assert.True(sprite != null, $"{word}: no picture letters/letter_{word[i]}");
                Assert.True(Resources.Load<AudioClip>("letters/s_letter_" + word[i]) != null, $"{word}: no sound letters/s_letter_{word[i]}");
                Carry(run, tile, Pos(run, tile + "_shadow"));
                Near(Pos(run, tile + "_shadow"), Pos(run, tile));
                Assert.Equal("letters/s_letter_" + word[i], run.Find(tile).GetComponent<LettersScript>()!.soundLetter?.name);
            }
            Assert.Equal(w + 1, General.HighScore);
            run.Run(1.6f);
            Assert.Equal(1, Count(run, "letters/s_word_" + word));
            var at = run.Find("next_word").transform.position;
            run.Host.PressWorld(at); run.Step(); run.Host.ReleaseWorld(at); run.Step();
        }
        Assert.Equal(0, General.WordsCurrentWord);
        Assert.NotNull(GameObject.Find("letter_b_1"));
        Assert.Empty(run.Errors);
    }
}
