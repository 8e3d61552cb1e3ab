namespace Snowline.Engine;

public enum WrapMode
{
    /// <summary>Plays to the end, shows the last pose and stops.</summary>
    Once,
    Loop,
    /// <summary>Back and forth between the ends.</summary>
    PingPong,
    /// <summary>Plays to the end and holds the last pose while still counting as playing.</summary>
    ClampForever,
}
