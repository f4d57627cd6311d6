using System.Buffers.Binary;
using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>SDL's mouse, touch and key events as the window host reads them (bytes laid out as SDL 2's SDL_Event).</summary>
public class SdlPointerTests
{
    static byte[] Mouse(uint type, int x, int y, byte button = 1, uint which = 0)
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(12), which);
        e[16] = button;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    static byte[] Finger(uint type, long finger, float x, float y, long touch = 7)
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(8), touch);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(16), finger);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(24), x);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(28), y);
        return e;
    }

    static byte[] Key(uint scancode, bool repeat)
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlPointerEvents.KeyDown);
        e[13] = (byte)(repeat ? 1 : 0);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(16), scancode);
        return e;
    }

    const uint Down = SdlPointerEvents.MouseButtonDown, Up = SdlPointerEvents.MouseButtonUp, Motion = SdlPointerEvents.MouseMotion;
    const uint FDown = SdlPointerEvents.FingerDown, FUp = SdlPointerEvents.FingerUp, FMotion = SdlPointerEvents.FingerMotion;

    /// <summary>
    /// Feeds the events between two frames, then runs frames; returns the pointer callbacks per
    /// frame on a button filling the left half of a 1280x720 window, and one on the right half.
    /// </summary>
    static List<string> Frames(int frames, params byte[][] events)
    {
        using var w = new TestWorld();
        w.AddCamera();
        foreach (var (name, x) in new[] { ("left", -5f), ("right", 5f) })
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<BoxCollider2D>().size = new Vector2(9.9f, 11);
            go.AddComponent<Recorder>();
        }
        w.Host.Step();
        var sdl = new SdlPointerEvents();
        foreach (var e in events) sdl.Feed(e);
        sdl.Deliver(w.World.pointer, 1280, 720);
        var result = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Recorder.Journal.Clear();
            w.Host.Step();
            result.Add(string.Join(",", Recorder.Journal.Where(j => j.StartsWith("down ", StringComparison.Ordinal) || j.StartsWith("up ", StringComparison.Ordinal) || j.StartsWith("drag ", StringComparison.Ordinal))));
        }
        return result;
    }

    public static readonly TheoryData<string, byte[][], string[]> Cases = new()
    {
        { "a quick click", [Mouse(Down, 300, 360), Mouse(Up, 300, 360)], ["down left", "up left", ""] },
        { "a click, a move across, the release", [Mouse(Down, 300, 360), Mouse(Motion, 900, 360), Mouse(Up, 900, 360)], ["down left", "up left", ""] },
        { "the right button is no press", [Mouse(Down, 300, 360, button: 3), Mouse(Up, 300, 360, button: 3)], ["", "", ""] },
        { "a tap on a touch screen", [Finger(FDown, 1, 0.75f, 0.5f), Finger(FUp, 1, 0.75f, 0.5f)], ["down right", "up right", ""] },
        { "the mouse SDL makes from a touch is not a second press",
            [Finger(FDown, 1, 0.75f, 0.5f), Mouse(Down, 960, 360, which: SdlPointerEvents.TouchMouseId),
             Finger(FUp, 1, 0.75f, 0.5f), Mouse(Up, 960, 360, which: SdlPointerEvents.TouchMouseId)], ["down right", "up right", ""] },
        { "a touch SDL makes from the mouse is not a second press",
            [Mouse(Down, 300, 360), Finger(FDown, 0, 0.25f, 0.5f, touch: SdlPointerEvents.MouseTouchId),
             Mouse(Up, 300, 360), Finger(FUp, 0, 0.25f, 0.5f, touch: SdlPointerEvents.MouseTouchId)], ["down left", "up left", ""] },
        { "a second finger is ignored until the first lifts",
            [Finger(FDown, 1, 0.25f, 0.5f), Finger(FDown, 2, 0.75f, 0.5f), Finger(FUp, 2, 0.75f, 0.5f), Finger(FMotion, 1, 0.3f, 0.5f)],
            ["down left", "drag left", "drag left"] },
        { "a finger held while the mouse is down is ignored",
            [Mouse(Down, 300, 360), Finger(FDown, 1, 0.75f, 0.5f), Finger(FUp, 1, 0.75f, 0.5f)], ["down left", "drag left", "drag left"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Presses_and_releases_come_in_order_each_on_its_own_frame(string what, byte[][] events, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Frames(expected.Length, events)), what);
    }

    [Fact]
    public void Positions_are_taken_from_the_window_top_left_and_fingers_as_fractions_of_it()
    {
        using var w = new TestWorld();
        var sdl = new SdlPointerEvents();
        sdl.Feed(Mouse(Motion, 100, 20));
        sdl.Deliver(w.World.pointer, 1280, 720);
        Assert.Equal(new Vector2(100, 700), w.World.pointer.rawPosition);
        sdl.Feed(Finger(FDown, 4, 0.5f, 0.25f));
        sdl.Feed(Finger(FMotion, 4, 0.25f, 1f));
        sdl.Deliver(w.World.pointer, 1280, 720);
        Assert.Equal(new Vector2(320, 0), w.World.pointer.rawPosition);
    }

    [Fact]
    public void F11_presses_are_counted_once_each_without_key_repeats()
    {
        var sdl = new SdlPointerEvents();
        sdl.Feed(Key(SdlPointerEvents.ScancodeF11, repeat: false));
        sdl.Feed(Key(SdlPointerEvents.ScancodeF11, repeat: true));
        sdl.Feed(Key(SdlPointerEvents.ScancodeF11, repeat: false));
        sdl.Feed(Key(41, repeat: false));
        Assert.Equal(2, sdl.TakeF11Presses());
        Assert.Equal(0, sdl.TakeF11Presses());
    }
}
