using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Audio;

/// <summary>The audio service of a world: the backend that sounds go to (silent until the window sets one).</summary>
public sealed class AudioSystem
{
    private readonly World world;
    private IAudioBackend backend = new SilentAudioBackend();

    internal AudioSystem(World world) => this.world = world;

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            backend.StopAll();
            backend = value;
        }
    }

    /// <summary>Scales every volume; 0 keeps the bookkeeping but sends nothing audible.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal double Now => world.Clock.Time;

    internal void StopAll() => backend.StopAll();
}
