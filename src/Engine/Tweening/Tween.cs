using System.Numerics;

namespace Zorbel.Engine;

// Tweens: an animation the engine runs on an object by itself, advanced by the frame time once
// per frame (after coroutines, before LateUpdate).
//
// Forms. Every tween has one of six forms; the form is what the start rule compares.
//
//   form      changes                       target / amount                    space
//   MoveTo    position, named coordinates   x, y, z (each optional)            world, or parent space with Local()
//   MoveBy    position                      distance along the object's own    world units; the axes are the object's
//                                           axes (right, up, z)                 right/up when the move starts
//   RotateTo  z angle                       degrees                            world, or parent space with Local()
//   RotateBy  z angle (local)               whole turns (-0.3 = -108 degrees)  own z axis
//   ScaleTo   local scale, named coords     x, y, z (each optional)            local
//   AudioTo   an AudioSource's volume and   volume, pitch                      -
//             pitch
//
// Only what a tween names is written: MoveTo(x: -10) writes the x coordinate alone each frame,
// so physics or another tween may own y; a MoveBy writes only the world coordinates its
// offset changes. Local() matters only to MoveTo and RotateTo.
//
// Options: Over (duration, default 1 s), After (delay, default 0), Ease (default OutExpo),
// Loop (default None), Local, Then (completion callback). Set them right away, in the same frame
// the tween is made: they are read when the tween starts.
//
// Timeline. A tween made before the tween pass of a frame (in Start, Update, a pointer callback,
// or between frames in a test) is advanced by that frame's time: the frame it is made in counts,
// like the timers components keep themselves. A tween made during the tween pass (in a
// completion callback) joins from the next frame.
//   - Waiting: from creation until its delay has elapsed. A waiting tween has not started: it
//     has read nothing, written nothing and does not count as running for the start rule.
//   - Start: the first frame in which the delay has elapsed. The start rule is applied, then the
//     start values are read from the object as it stands at that moment; the end values are
//     fixed from them (a MoveBy's end point is its start point plus the amount along the axes
//     the object has then). Time left over in the frame after the delay goes into the run.
//   - Running: values are interpolated from the start values to the end values with the eased
//     fraction. A frame that passes the end (a 5 s frame on a 0.5 s tween) sets exactly the end
//     values, then calls the completion callback once.
//   - Loop: runs repeat without end, each from the start values read at the first start; the
//     delay comes before every run, the first included, and during it the object holds where the
//     last run ended. PingPong: runs alternate forth and back (a backward run is the forward
//     one played in reverse), the delay again before each run. Looping tweens never call back.
//   - A RotateTo turns the shorter way: it ends on the target angle up to whole turns, the
//     number closest to the start (from 350 to 45 it goes up to 405).
//
// Start rule. When a tween starts on an object that already runs a tween of the same form
// ("runs": started, not ended, not stopped; a looping tween between runs still runs; a tween
// still in its delay does not), then:
//   - if all their arguments are equal (target or amount, which coordinates, duration, delay,
//     ease, loop, space, callback method and callback target), the new one is dropped: it never
//     writes anything and never calls back; the running one goes on;
//   - otherwise the running one stops where it stands (no callback) and the new one runs from
//     there.
// Different forms run side by side, even when they write the same values (a MoveTo beside a
// running MoveBy: both run; where both write a coordinate, the one made later writes last and
// wins). For AudioTo the rule is per audio source, not per object: two sources on one object
// fade independently.
//
// Ending. A tween stops with its object: once the object is destroyed (at the end of the frame
// the destroy was asked in) its tweens end without callback; an AudioTo also ends when its
// source is destroyed. While the object is inactive in the hierarchy its tweens keep their state
// but do not advance; they go on from there when it is active again. Stop() on the handle ends
// a tween where it stands, without callback.
//
// Completion callback: Then("method", target) calls, after the final value is set, the
// parameterless method of that name (public or not, own or inherited) on every component of
// the target object (default: the tweened object) that has one, once each. A destroyed target
// gets no call. An exception from a callback is written to the log and the frame goes on.

/// <summary>Starts tweens on objects; see the comment at the top of this file for the rules.</summary>
public static class Tween
{
    /// <summary>Moves to a position; only the named coordinates change. World coordinates unless <see cref="TweenHandle.Local"/>.</summary>
    public static TweenHandle MoveTo(GameObject go, float? x = null, float? y = null, float? z = null)
    {
        byte mask = (byte)((x.HasValue ? 1 : 0) | (y.HasValue ? 2 : 0) | (z.HasValue ? 4 : 0));
        return Make(TweenForm.MoveTo, go, null, new Vector3(x ?? 0, y ?? 0, z ?? 0), mask);
    }

    /// <summary>Moves along the object's own axes (right, up, z) by a distance in world units.</summary>
    public static TweenHandle MoveBy(GameObject go, Vector3 amount) => Make(TweenForm.MoveBy, go, null, amount, 7);

    /// <summary>Turns to a z angle in degrees, the shorter way. World angle unless <see cref="TweenHandle.Local"/>.</summary>
    public static TweenHandle RotateTo(GameObject go, float zDegrees) => Make(TweenForm.RotateTo, go, null, new Vector3(zDegrees, 0, 0), 1);

    /// <summary>Turns about the object's own z axis by whole turns (-0.3 is -108 degrees).</summary>
    public static TweenHandle RotateBy(GameObject go, float turns) => Make(TweenForm.RotateBy, go, null, new Vector3(turns, 0, 0), 1);

    /// <summary>Scales the local scale; only the named coordinates change.</summary>
    public static TweenHandle ScaleTo(GameObject go, float? x = null, float? y = null, float? z = null)
    {
        byte mask = (byte)((x.HasValue ? 1 : 0) | (y.HasValue ? 2 : 0) | (z.HasValue ? 4 : 0));
        return Make(TweenForm.ScaleTo, go, null, new Vector3(x ?? 0, y ?? 0, z ?? 0), mask);
    }

    /// <summary>Takes an audio source's volume and pitch to the given values.</summary>
    public static TweenHandle AudioTo(AudioSource source, float volume, float pitch)
    {
        if (source == null || !source.isAlive) return default;
        return Make(TweenForm.AudioTo, source.gameObject, source, new Vector3(volume, pitch, 0), 3);
    }

    /// <summary>True if the object has a tween that has started and not ended (waiting ones do not count).</summary>
    public static bool IsRunning(GameObject go) => go?.world is ITweenWorld w && w.tweens.IsRunning(go);

    /// <summary>The number of the object's tweens that have not ended, waiting or running.</summary>
    public static int Count(GameObject go) => go?.world is ITweenWorld w ? w.tweens.Count(go) : 0;

    /// <summary>Ends every tween of the object where it stands, without callbacks.</summary>
    public static void StopAll(GameObject go)
    {
        if (go?.world is ITweenWorld w) w.tweens.StopAll(go);
    }

    static TweenHandle Make(TweenForm form, GameObject go, AudioSource? source, Vector3 arg, byte mask)
    {
        var system = (go?.world as ITweenWorld)?.tweens;
        if (system == null || !go!.isAlive) return default;
        return new TweenHandle(system.Add(form, go, source, arg, mask));
    }
}
