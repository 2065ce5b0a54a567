/*
 * Recipes become float samples here, either at once or through a callback handed to the clip. Both
 * ways end in Render, which hashes the name into a seed, adds the layers one by one into a shared
 * buffer, folds a loop's tail back, then scales and clips. The seed passes from layer to layer, so
 * layer order affects the noise. SampleCount must agree with the length Render returns, because a
 * deferred clip is given its length before it is mixed.
 */
namespace Breadcrumb.Engine.Audio;

/// <summary>Turns a recipe into samples. Noise comes from a generator seeded by the clip's name, so a clip is the same on every run.</summary>
public static class SoundSynth
{
    /// <summary>The clip, mixed now.</summary>
    public static SoundClip Synthesize(string name, SoundRecipe recipe) => new(name, Render(name, recipe), recipe.SampleRate);

    /// <summary>The clip, mixed when its samples are first asked for; its length is known at once.</summary>
    public static SoundClip Deferred(string name, SoundRecipe recipe) =>
        new(name, SampleCount(recipe), recipe.SampleRate, () => Render(name, recipe));

    /// <summary>How many samples the recipe makes: a loop its exact length, else until its last layer ends.</summary>
    public static int SampleCount(SoundRecipe recipe) =>
        recipe.LoopLength is float loop && loop > 0f ? LoopSamples(recipe, loop) : MixedSamples(recipe);

    private static int LoopSamples(SoundRecipe recipe, float loop) => (int)MathF.Round(loop * recipe.SampleRate);

    /// <summary>
    /// Layers overlap, so the latest end counts, not the sum: layers spanning 0 to 0.5 s and 0.25
    /// to 0.75 s at 8000 Hz need 6000 samples.
    /// </summary>
    private static int MixedSamples(SoundRecipe recipe)
    {
        float total = 0f;
        foreach (SoundLayer l in recipe.Layers)
        {
            total = MathF.Max(total, l.Start + l.Length);
        }
        return (int)MathF.Ceiling(total * recipe.SampleRate);
    }

    private static float[] Render(string name, SoundRecipe recipe)
    {
        int rate = recipe.SampleRate;
        var samples = new float[MixedSamples(recipe)];
        // An FNV-1a hash over the name's characters; unlike string.GetHashCode, it does not change
        // between processes.
        uint seed = 2166136261u;
        foreach (char c in name)
        {
            seed = (seed ^ c) * 16777619u;
        }
        foreach (SoundLayer l in recipe.Layers)
        {
            seed = Mix(samples, rate, l, seed);
        }
        // Folding comes before scaling and clipping, so a tail and the start it lands on are
        // clipped as one sum.
        if (recipe.LoopLength is float loop && loop > 0f)
        {
            samples = FoldLoop(samples, LoopSamples(recipe, loop));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i] * recipe.Volume, -1f, 1f);
        }
        return samples;
    }

    /// <summary>The first <paramref name="length"/> samples, with everything after them added back from the start (wrapping as often as needed).</summary>
    private static float[] FoldLoop(float[] samples, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < samples.Length; i++)
        {
            loop[i % length] += samples[i];
        }
        return loop;
    }

    private static uint Mix(float[] samples, int rate, SoundLayer l, uint seed)
    {
        int first = (int)(l.Start * rate);
        int n = (int)(l.Length * rate);
        double phase = 0;
        double noisePhase = 1;
        float noiseValue = 0f;
        // Xorshift never leaves zero, so a zero seed would give constant noise.
        uint state = seed == 0 ? 1u : seed;
        for (int i = 0; i < n && first + i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float k = l.Length > 0 ? t / l.Length : 0f;
            float freq = l.Frequency + ((l.EndFrequency - l.Frequency) * k);
            if (l.Vibrato > 0f)
            {
                freq *= 1f + (l.Vibrato * MathF.Sin(2f * MathF.PI * l.VibratoRate * t));
            }
            // Phase is accumulated because the pitch changes from sample to sample; keeping only
            // the fraction holds it within one cycle.
            phase += freq / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v;
            switch (l.Wave)
            {
                case Wave.Sine:
                    v = MathF.Sin(2f * MathF.PI * p);
                    break;
                case Wave.Square:
                    v = p < 0.5f ? 1f : -1f;
                    break;
                case Wave.Saw:
                    v = (2f * p) - 1f;
                    break;
                case Wave.Triangle:
                    v = p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
                    break;
                default:
                    // Starting at 1 makes the first sample draw a value. After that, 2205 Hz at a
                    // rate of 22050 draws about every tenth sample, and a frequency of 0 every
                    // sample.
                    noisePhase += freq > 0f ? freq / rate : 1.0;
                    if (noisePhase >= 1.0)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        state ^= state << 13;
                        state ^= state >> 17;
                        state ^= state << 5;
                        noiseValue = ((state & 0xFFFFFF) / 8388607.5f) - 1f;
                    }
                    v = noiseValue;
                    break;
            }
            samples[first + i] += v * l.Volume * Envelope(l, t);
        }
        // Scrambles the state so that the next layer's noise differs, even after a layer that drew
        // none.
        return state * 747796405u + 2891336453u;
    }

    private static float Envelope(SoundLayer l, float t)
    {
        float a = l.Attack > 0f ? MathF.Min(1f, t / l.Attack) : 1f;
        float d = l.Decay > 0f ? MathF.Exp(-l.Decay * t) : 1f;
        // Release counts back from the layer's end: with length 0.18 and release 0.02 the fade
        // begins at 0.16 s. A release longer than the layer lowers it from the first sample.
        float left = l.Length - t;
        float r = l.Release > 0f ? Math.Clamp(left / l.Release, 0f, 1f) : 1f;
        return a * d * r;
    }
}
