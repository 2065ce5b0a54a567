namespace Breadcrumb.Engine.Audio;

/// <summary>The wave shapes a sound layer can use.</summary>
public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>
/// One layer of a sound: a wave whose pitch slides from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/>, shaped by a linear attack, an exponential decay and a linear
/// release at the end. For noise the frequency is how often a new random value is drawn (lower
/// is a deeper rumble; 0 draws every sample).
/// </summary>
public sealed record SoundLayer(
    Wave Wave,
    float Start,
    float Length,
    float Frequency,
    float EndFrequency,
    float Volume,
    float Attack,
    float Decay,
    float Release,
    float Vibrato,
    float VibratoRate);

/// <summary>A sound made of layers mixed together, then scaled by <see cref="Volume"/> and clipped to [−1, 1].</summary>
public sealed record SoundRecipe(int SampleRate, float Volume, IReadOnlyList<SoundLayer> Layers)
{
    /// <summary>
    /// For a loop (music): the clip's exact length in seconds. Sound ringing past it is folded back
    /// onto the beginning, so that the end runs into the start without a seam.
    /// </summary>
    public float? LoopLength { get; init; }
}
