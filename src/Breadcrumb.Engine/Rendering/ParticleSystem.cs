using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// Bursts of small coloured quads (or cubes) thrown from the object's position: each particle
/// leaves along the object's up bent by a random point of the unit ball times
/// <see cref="spread"/>, at <see cref="speed"/>, falls with <see cref="gravity"/> × 9.81, and shrinks
/// away over a life of 70–100 % of <see cref="lifetime"/>. Simulated by the world's frame time and
/// random numbers, so a run is repeatable; the window only draws what is alive.
/// </summary>
public sealed class ParticleSystem : Component
{
    [Range(0, 10_000)]
    public int burstCount = 20;

    [Range(0, ContentLimits.MaxSpeed)]
    public float speed = 3f;

    [Range(0, ContentLimits.MaxSize)]
    public float spread = 1f;

    [Range(-ContentLimits.MaxSpeed, ContentLimits.MaxSpeed)]
    public float gravity = 1f;

    [Range(0, 60)]
    public float lifetime = 1f;

    public Color color = Color.White;

    [Range(0, ContentLimits.MaxSize)]
    public float size = 0.1f;

    public bool cubes;

    public bool playOnAwake;

    /// <summary>One live particle.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Spin;
    }

    private Particle[] particles = [];
    private int count;

    /// <summary>True while any particle of a burst is alive.</summary>
    public bool IsPlaying => count > 0;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Throws one burst of <see cref="burstCount"/> particles (added to any still alive).</summary>
    public void Play()
    {
        int n = Math.Max(0, burstCount);
        if (count + n > particles.Length)
        {
            Array.Resize(ref particles, Math.Max(count + n, particles.Length * 2));
        }
        Vector3 origin = Object.Position;
        Vector3 up = Object.Up;
        float life = MathF.Max(0.01f, lifetime);
        for (int i = 0; i < n; i++)
        {
            Vector3 dir = up + (World.EffectsRandom.InsideUnitSphere() * spread);
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Life = life * World.EffectsRandom.Range(0.7f, 1f),
                Spin = World.EffectsRandom.Range(0f, 360f),
            };
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>The drawn size of a particle: full at birth, nothing at the end of its life.</summary>
    public float SizeOf(in Particle p) => size * (1f - (p.Age / p.Life));

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (count == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        float fall = gravity * 9.81f * dt;
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            particles[alive++] = p;
        }
        count = alive;
    }

    internal override void AttachToWorld() => World.Rendering.particleSystemsList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.particleSystemsList.Remove(this);
}
