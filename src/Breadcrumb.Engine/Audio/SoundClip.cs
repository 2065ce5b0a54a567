namespace Breadcrumb.Engine.Audio;

/// <summary>
/// A sound: mono samples in [−1, 1] at a sample rate. A clip read from a recipe knows its length
/// at once and is synthesized when its samples are first asked for (when it is first played): a
/// headless run, or a zone whose music never starts, never pays for the mixing.
/// </summary>
public sealed class SoundClip
{
    private float[]? samples;
    private Func<float[]>? synthesize;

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
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="synthesize"/> makes on first use.</summary>
    internal SoundClip(string name, int sampleCount, int sampleRate, Func<float[]> synthesize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        this.synthesize = synthesize;
    }

    public string Name { get; }

    public float[] Samples => samples ?? Synthesize();

    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True once the samples exist (a clip from a recipe that was never played has none yet).</summary>
    public bool IsSynthesized => samples is not null;

    private float[] Synthesize()
    {
        float[] made = synthesize!();
        samples = made;
        synthesize = null;
        return made;
    }

    public override string ToString() => Name;
}
