namespace Breadcrumb.Engine.Audio;

/// <summary>A sound: mono samples in [−1, 1] at a sample rate. Clips are synthesized from recipes at load.</summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 22050;

    /// <summary>A silent clip of no length (tests that only check which clip was played).</summary>
    public SoundClip(string name)
        : this(name, [], DefaultSampleRate)
    {
    }

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
