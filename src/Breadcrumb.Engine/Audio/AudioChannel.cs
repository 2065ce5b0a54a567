namespace Breadcrumb.Engine.Audio;

/// <summary>Which of the player's volume levels a source follows.</summary>
public enum AudioChannel
{
    /// <summary>Shots, steps, voices: everything but the music.</summary>
    Effects,

    /// <summary>The zone's background music.</summary>
    Music,
}
