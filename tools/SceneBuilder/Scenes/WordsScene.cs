namespace Zorbel.SceneBuilder;

/// <summary>
/// The word game: the word controller, "Canvas" (parent of the outlines and of placed tiles),
/// six letter tiles in a row under the outlines, a background, the home button and the button
/// that brings the next word once this one has been spoken.
///
/// Sizes: a letter picture is drawn about <see cref="LetterSize"/> units tall. Outlines and placed
/// tiles sit under "Canvas" at local scale 20, so "Canvas" gets the scale that makes 20 × its
/// scale draw the picture at that size, and the loose tiles get the same world scale, so a tile
/// looks exactly like the outline it is meant for.
///
/// Contacts: each tile has a trigger box (its letter's contact area) and a kinematic body, moved
/// by code (the drag). Outlines are copies of the tiles, so they carry the same box and body.
/// The pointer presses tiles through their sphere collider only (the boxes do not take the
/// pointer), so an outline, which loses its sphere, cannot be picked up.
/// </summary>
public sealed class WordsScene : ISceneGenerator
{
    /// <summary>World height of a letter picture on screen.</summary>
    const float LetterSize = 2.2f;
    /// <summary>The loose tiles' row, below the outlines (which stand at y 5).</summary>
    const float TileRowY = -1.45f;
    /// <summary>The view's centre: high enough that the word's picture fits above the outlines.</summary>
    const float ViewY = 3.25f;
    /// <summary>Height of the word's picture, and where it stands: just above the outlines' tops (y 6.1).</summary>
    const float PictureSize = 2.8f, PictureY = 7.75f;
    /// <summary>Where tile 1..6 waits: spread over the row, not in word order.</summary>
    static readonly float[] TileX = [1.5f, -4.5f, 4.5f, -7.5f, -1.5f, 7.5f];

    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("Words") { ClearColor = "#fdf3d8" };

        // Shows x from −11 to 11 and y from about −2.9 to 9.4: the word's picture at the top, six
        // outlines from x −8 to 9 at y 5 under it and the tile row below.
        scene.Add(new SceneObject("Main Camera").At(0, ViewY, -10).With("Camera", ("orthographicSize", 6.1875f)));

        var (bgW, bgH) = context.SpriteSize("words/background");
        float bgScale = bgW > 0 ? Round(MathF.Max(22.5f / bgW, 12.6f / bgH)) : 1f;
        scene.Add(new SceneObject("background").At(0, ViewY, 5).Scaled(bgScale)
            .With("SpriteRenderer", ("sprite", "words/background"), ("sortingOrder", -10)));

        // Letter pictures are square; their size decides the scale of everything letter-sized.
        var (letterW, letterH) = context.SpriteSize("letters/letter_a");
        float picture = letterH > 0 ? MathF.Max(letterW, letterH) : 2f;
        float canvasScale = Round(LetterSize / picture / 20f);
        float tileScale = canvasScale * 20f;

        scene.Add(new SceneObject("Canvas").Scaled(canvasScale));

        float box = Round(picture * 0.8f);
        for (int n = 1; n <= 6; n++)
        {
            scene.Add(new SceneObject("letter_temp_" + n).At(TileX[n - 1], TileRowY).Scaled(tileScale)
                .With("SpriteRenderer", ("sortingOrder", 10))
                .With("SphereCollider", ("radius", Round(picture * 0.5f)))
                .With("BoxCollider2D", ("isTrigger", true), ("size", (box, box)), ("receivesPointer", false))
                .With("Rigidbody2D", ("bodyType", "Kinematic"), ("gravityScale", 0f))
                .With("LettersScript")
                .With("DragObject"));
        }

        scene.Add(new SceneObject("WordsController").With("WordsScript"));

        // The picture of the word, shown once the word is spoken.
        scene.Add(new SceneObject("word_picture").At(0, PictureY, -0.5f)
            .With("SpriteRenderer", ("sortingOrder", 55))
            .With("WordPictureScript", ("size", PictureSize)));

        scene.Add(Button("home", "ui/home", -9.8f, ViewY + 4.95f, context).With("HomeButtonScript"));
        scene.Add(Button("next_word", "ui/next_word", 9.6f, ViewY - 4.85f, context)
            .With("SceneLoadButton", ("sceneName", "Words"))
            .With("NextWordButtonScript"));

        yield return scene;
    }

    /// <summary>A round button about 1.5 units across with a box the size of its picture.</summary>
    static SceneObject Button(string name, string sprite, float x, float y, BuildContext context)
    {
        var (w, h) = context.SpriteSize(sprite);
        if (w <= 0) (w, h) = (1.5f, 1.5f);
        float scale = Round(1.5f / MathF.Max(w, h));
        return new SceneObject(name).At(x, y).Scaled(scale)
            .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", 60))
            .With("BoxCollider2D", ("size", (w, h)));
    }

    static float Round(float v) => MathF.Round(v, 4);
}
