using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>
/// Camera-facing particles: a burst when it starts, then an optional rate for <see cref="Duration"/> seconds;
/// each particle flies, falls, slows, grows or shrinks and fades over its life. It plays as soon as its object
/// becomes active. Visual only: it draws from a random source of its own, never the game's.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const uint FirstSeed = 0x9E3779B9;
    private static uint s_SeedCounter = FirstSeed;

    private Particle[] m_Particles = [];
    private int m_Count;
    private float m_Time;
    private float m_EmitDebt;
    private bool m_Emitting;
    private uint m_Rng;

    /// <summary>A system with the default settings; it takes the next seed of the systems' shared sequence.</summary>
    public ParticleSystem() => m_Rng = NextSeed();

    // A copy of another system's settings, seeded now or left for TakeSeed.
    private ParticleSystem(ParticleSystem from, bool seeded)
    {
        MaxParticles = from.MaxParticles;
        Burst = from.Burst;
        Rate = from.Rate;
        Duration = from.Duration;
        Shape = from.Shape;
        Radius = from.Radius;
        Lifetime = from.Lifetime;
        Speed = from.Speed;
        Size = from.Size;
        EndSize = from.EndSize;
        Gravity = from.Gravity;
        Drag = from.Drag;
        StartColorA = from.StartColorA;
        StartColorB = from.StartColorB;
        StartGradient = from.StartGradient;
        FadeOut = from.FadeOut;
        Additive = from.Additive;
        Texture = from.Texture;
        TowardCamera = from.TowardCamera;
        RingInner = from.RingInner;
        if (seeded) m_Rng = NextSeed();
    }

    // Settings: set when the effect is built (CopySettings makes a system with the same ones).
    public int MaxParticles { get; init; } = 64;
    public int Burst { get; init; } = 16;
    public float Rate { get; init; }
    public float Duration { get; init; } = 0.1f;
    public ParticleShape Shape { get; init; } = ParticleShape.Sphere;
    public float Radius { get; init; } = 0.1f;
    public Vector2 Lifetime { get; init; } = new(0.5f, 0.8f);
    public Vector2 Speed { get; init; } = new(2f, 4f);
    public Vector2 Size { get; init; } = new(0.1f, 0.2f);

    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSize { get; init; } = 1f;

    /// <summary>World units per second² downwards (negative: upwards).</summary>
    public float Gravity { get; init; }

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; init; }

    /// <summary>Colours a particle's start colour is picked between (the same two for one colour).</summary>
    public Color StartColorA { get; set; } = Color.White;

    /// <summary>See <see cref="StartColorA"/>; an effect recolours both for the cube it plays on.</summary>
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>When set, a particle's start colour is picked from it at random instead.</summary>
    public Gradient? StartGradient { get; set; }

    /// <summary>Fades out over the life (false: the colour's alpha throughout).</summary>
    public bool FadeOut { get; init; } = true;

    /// <summary>Light adds to what is behind (glows), instead of covering it.</summary>
    public bool Additive { get; init; } = true;

    public Texture? Texture { get; init; }

    /// <summary>
    /// For ring sprites: only the band between this share of the radius and the rim is drawn, as a strip of quads,
    /// so a large ring costs its band and not its whole square (0: the whole square).
    /// </summary>
    public float RingInner { get; init; }

    /// <summary>Drawn this far towards the camera, so a flash at a cube's centre shows in front of its faces.</summary>
    public float TowardCamera { get; init; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => m_Count;

    public bool IsEmitting => m_Emitting;

    /// <summary>Live particles or still emitting, here or in a child system.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (m_Emitting || m_Count > 0) return true;
        if (!withChildren) return false;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ParticleSystem? ps = children[i].GameObject.GetComponent<ParticleSystem>();
            if (ps != null && ps.GameObject.ActiveSelf && ps.IsAlive()) return true;
        }
        return false;
    }

    /// <summary>Particle <paramref name="i"/> (below <see cref="ParticleCount"/>), for drawing.</summary>
    public ref readonly Particle this[int i] => ref m_Particles[i];

    protected override void OnEnable() => Play();

    /// <summary>Starts over: clears the particles, fires the burst and emits for <see cref="Duration"/>.</summary>
    public void Play()
    {
        Reserve();
        if (m_Rng == 0) TakeSeed();
        m_Count = 0;
        m_Time = 0;
        m_EmitDebt = 0;
        m_Emitting = Rate > 0 && Duration > 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    /// <summary>Makes room for <see cref="MaxParticles"/> particles now, so that playing later allocates nothing.</summary>
    public void Reserve()
    {
        if (m_Particles.Length != MaxParticles) m_Particles = new Particle[MaxParticles];
    }

    /// <summary>
    /// Gives a system copied without a seed (<see cref="CopySettings(bool)"/>) the next seed of the shared sequence:
    /// a copy made ahead of its use takes its seed when it is put to use, so every system draws the particles it
    /// would have drawn had it been made then.
    /// </summary>
    public void TakeSeed() => m_Rng = NextSeed();

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        m_Emitting = false;
        m_Count = 0;
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (m_Emitting)
        {
            m_Time += dt;
            m_EmitDebt += Rate * dt;
            while (m_EmitDebt >= 1f)
            {
                m_EmitDebt -= 1f;
                Emit();
            }
            if (m_Time >= Duration) m_Emitting = false;
        }
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        Vector3 fall = new(0, -Gravity * dt, 0);
        for (int i = 0; i < m_Count; i++)
        {
            ref Particle p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                m_Particles[i] = m_Particles[--m_Count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit()
    {
        if (m_Count >= m_Particles.Length) return;
        Vector3 dir = RandomDirection();
        Vector3 start = Shape switch
        {
            ParticleShape.Ring => dir * Radius,
            ParticleShape.Still => Vector3.Zero,
            _ => dir * (Radius * Next()),
        };
        Color c = StartGradient != null ? StartGradient.Evaluate(Next()) : Color.Lerp(StartColorA, StartColorB, Next() < 0.5f ? 0f : 1f);
        m_Particles[m_Count++] = new Particle
        {
            Position = Transform.Position + start,
            Velocity = Shape == ParticleShape.Still ? Vector3.Zero : dir * Range(Speed),
            Life = MathF.Max(0.01f, Range(Lifetime)),
            Size = Range(Size),
            Color = c,
            Spin = Next(),
        };
    }

    private Vector3 RandomDirection()
    {
        if (Shape == ParticleShape.Ring)
        {
            float a = Next() * 2 * MathF.PI;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
        float z = Next() * 2f - 1f, phi = Next() * 2 * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var d = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
        return d;
    }

    private float Range(Vector2 r) => r.X + (r.Y - r.X) * Next();

    // xorshift32: cheap, and independent of the game's random source.
    private float Next()
    {
        uint x = m_Rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Rng = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private static uint NextSeed()
    {
        uint s = s_SeedCounter += 0x6D2B79F5;
        return s == 0 ? 1u : s;
    }

    /// <summary>A new system with every setting of this one (not its particles), seeded now.</summary>
    public ParticleSystem CopySettings() => new(this, seeded: true);

    /// <summary>
    /// A new system with every setting of this one; <paramref name="seeded"/> false leaves its seed to
    /// <see cref="TakeSeed"/> (or its first play), so making it does not move the shared sequence.
    /// </summary>
    public ParticleSystem CopySettings(bool seeded) => new(this, seeded);

    /// <summary>Starts the shared seed sequence again (a new engine: its effects draw as a fresh process's would).</summary>
    internal static void ResetSeeds() => s_SeedCounter = FirstSeed;

    /// <summary>One particle: where it is, where it goes, how old it is and how it looks.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Color;

        /// <summary>0..1: the quad's turn, so round particles of one burst do not all look alike.</summary>
        public float Spin;

        /// <summary>Share of its life gone, 0..1.</summary>
        public readonly float Progress => Life <= 0 ? 1f : Age / Life;
    }
}
