using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The word controller: lays out the current word as letter tiles and black outlines, sees the
/// word completed, speaks it 1.5 s later and moves the word list on for the next visit. The words,
/// their letters' pictures and the clips come from the run's language; a right-to-left language
/// lays its first letter in the rightmost outline and goes on to the left.
/// </summary>
public class WordsScript : Behaviour
{
    /// <summary>The word list; <see cref="General.WordsCurrentWord"/> is an index into it.</summary>
    public string[] WordsArray = [];
    /// <summary>The countdown from a completed word to its spoken sound is running.</summary>
    public bool IsTimingAnimation = false;
    /// <summary>Seconds counted by that countdown.</summary>
    public double timerAnimation = 0;
    /// <summary>The word has been completed in this visit; stays true until the scene is loaded again.</summary>
    public bool Talk = false;

    Language _language = null!;

    /// <summary>The picture of the word at that index of this visit's list ("words/pic_bee").</summary>
    public string PictureOf(int index) => _language.words[index].picture;

    protected override void Start()
    {
        General.WordsHits = 0;
        _language = Language.Current(world);
        WordsArray = _language.words.Select(w => w.text).ToArray();
        // A language switched during the run starts from its first word; an index from a longer list too.
        if (General.WordsCurrentWord >= WordsArray.Length) General.WordsCurrentWord = 0;

        string word = WordsArray[General.WordsCurrentWord];
        int length = word.Length;

        int firstOffset, step;
        switch (length)
        {
            case 3: firstOffset = -8; step = 4; break;
            case 4: firstOffset = -8; step = 3; break;
            case 5: firstOffset = -9; step = 3; break;
            case 6: firstOffset = -10; step = 3; break;
            default: firstOffset = -4; step = 4; break;
        }

        General.WordsCurrentWordLength = length;

        var canvas = GameObject.Find("Canvas")!.transform;
        for (int i = 0; i < length; i++)
        {
            int n = i + 1;
            char ch = word[i];
            int slot = _language.rightToLeft ? length - 1 - i : i;
            int x = firstOffset + step * (slot + 1);

            var tile = GameObject.Find("letter_temp_" + n)!;
            tile.GetComponent<SpriteRenderer>()!.sprite = Resources.Load<Sprite>(_language.LetterSprite(ch));
            tile.name = "letter_" + ch + "_" + n;

            var outline = GameObject.Instantiate(tile);
            outline.transform.SetParent(canvas, worldPositionStays: true);
            GameObject.Destroy(outline.GetComponent<SphereCollider>());
            outline.transform.position = new Vector3(x, 5, 0);
            outline.GetComponent<SpriteRenderer>()!.material.color = new Color(0, 0, 0, 1);
            outline.transform.localScale = new Vector3(20, 20, 20);
            outline.name = "letter_" + ch + "_" + n + "_shadow";
        }
    }

    protected override void Update()
    {
        if (IsTimingAnimation) timerAnimation += Time.deltaTime;

        if (General.WordsHits == WordsArray[General.WordsCurrentWord].Length && !Talk)
        {
            Talk = true;
            General.WordsHits = 0;
            IsTimingAnimation = true;
            General.HighScore += 1;
        }

        if (timerAnimation > 1.5)
        {
            timerAnimation = 0;
            IsTimingAnimation = false;
            var voice = AddComponent<AudioSource>();
            voice.PlayOneShot(Resources.Load<AudioClip>(_language.words[General.WordsCurrentWord].clip));
            General.WordsCurrentWord += 1;
            if (General.WordsCurrentWord == WordsArray.Length) General.WordsCurrentWord = 0;
        }
    }
}
