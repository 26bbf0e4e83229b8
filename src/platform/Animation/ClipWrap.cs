namespace Tovra.Platform.Animation;

/// <summary>What a playing clip does when its time runs past an end.</summary>
public enum ClipWrap
{
    /// <summary>Plays to the end (to the start when played backwards), shows that frame and stops.</summary>
    Once,

    /// <summary>Starts over from the other end.</summary>
    Loop,

    /// <summary>Turns round at each end.</summary>
    PingPong,

    /// <summary>Keeps playing and shows the last frame (the first when played backwards) from then on.</summary>
    HoldLast,
}
