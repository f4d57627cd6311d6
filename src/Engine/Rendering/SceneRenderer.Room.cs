namespace Zorbel.Engine;

// Room for a scene's draw commands, taken when the scene comes up, so that a frame that draws more
// (a burst of confetti) does not grow the command lists in the middle of play.
internal sealed partial class SceneRenderer
{
    int _roomLoads = -1, _roomFor;

    /// <summary>Commands the world's frame can take at most: one per renderer, and every particle a particle system may hold.</summary>
    static int Room(IRenderWorld w)
    {
        int n = 0;
        var list = w.renderers;
        for (int i = 0; i < list.Count; i++)
            n += list[i].drawCommandsAtMost;
        return n;
    }

    /// <summary>Gives the list recorded into this frame room for the scene's largest frame (both lists of the kept frame take their turn).</summary>
    void MakeRoom(IRenderWorld w)
    {
        if (w.sceneLoads != _roomLoads) { _roomLoads = w.sceneLoads; _roomFor = Room(w); }
        if (_now.Capacity < _roomFor) _now.Capacity = _roomFor;
    }
}
