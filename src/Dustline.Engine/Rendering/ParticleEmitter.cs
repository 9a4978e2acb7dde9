using System.Numerics;

namespace Dustline.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Random 0…1 per particle, for size and spin variation when drawing.</summary>
    public float Seed;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits camera-facing particles from its object's position at <see cref="EmissionRate"/> per second
/// of game time, into a cone around its forward axis. Particles live in world space, so a moving
/// emitter leaves a trail. The quality level scales the rate and the cap.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float emitDebt;
    private Random? random;

    /// <summary>Particles emitted per second (before the quality scale).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Most particles alive at once (before the quality scale).</summary>
    public int MaxParticles { get; set; } = 200;

    public bool Emitting { get; set; } = true;

    public float Lifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Half-angle of the emission cone around the forward axis, degrees.</summary>
    public float Spread { get; set; } = 25f;

    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 1.6f;
    public Color StartColor { get; set; } = new(0.8f, 0.7f, 0.55f, 0.6f);
    public Color EndColor { get; set; } = new(0.8f, 0.7f, 0.55f, 0f);

    /// <summary>Acceleration in m/s² applied to every particle (negative y settles dust).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -0.5f, 0f);

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 0.8f;

    /// <summary>Random offset of each spawn point, metres.</summary>
    public float SpawnRadius { get; set; } = 0.2f;

    public Texture? Texture { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Color at a normalised age, for drawing.</summary>
    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);

    public float SizeAt(float normalizedAge) => StartSize + (EndSize - StartSize) * normalizedAge;

    /// <summary>Emits <paramref name="n"/> particles at once (limited by the cap).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var rng = random ??= new Random(unchecked((int)Object.Id * 7919 + 17));
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * EulerMath.Deg2Rad);
        int cap = EffectiveCap;
        for (int k = 0; k < n && count < cap; k++)
        {
            // Uniform direction inside the cone.
            float z = 1f - (float)rng.NextDouble() * (1f - cosSpread);
            float phi = (float)rng.NextDouble() * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            var offset = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * (2f * SpawnRadius);
            particles[count++] = new Particle
            {
                Position = pos + offset,
                Velocity = dir * StartSpeed,
                Age = 0f,
                Lifetime = Lifetime * (0.75f + 0.5f * (float)rng.NextDouble()),
                Seed = (float)rng.NextDouble(),
            };
        }
    }

    public void Clear()
    {
        count = 0;
        emitDebt = 0f;
    }

    private float QualityScale => Engine.RenderSettings.CurrentQuality.ParticleScale;

    private int EffectiveCap => Math.Max(0, (int)(MaxParticles * QualityScale));

    private void EnsureCapacity()
    {
        int cap = EffectiveCap;
        if (particles.Length < cap) Array.Resize(ref particles, cap);
    }

    /// <summary>Ages, moves and removes particles, then emits this frame's share.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!Emitting) { emitDebt = 0f; return; }
        emitDebt += MathF.Max(0f, EmissionRate) * QualityScale * dt;
        int whole = (int)emitDebt;
        if (whole > 0)
        {
            emitDebt -= whole;
            Emit(whole);
        }
    }

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
