namespace Gravemarch.Engine.Animation;

/// <summary>Game time, or real time for screens that animate while the game is paused.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
