namespace Zorbel.Engine;

/// <summary>How a tween repeats once a run is over.</summary>
public enum LoopMode
{
    /// <summary>One run, then the completion callback.</summary>
    None,
    /// <summary>Endless runs, each from the start values again.</summary>
    Loop,
    /// <summary>Endless runs, forth then back; each backward run plays the forward one in reverse.</summary>
    PingPong,
}
