using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>
/// Confetti over a celebration screen: coloured flakes thrown up from the middle that flutter down, in real time
/// (the game is paused under it). Restarts each time its object is switched on.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int Count { get; init; } = 70;
    public Vector2 Origin { get; init; } = new(UiCanvas.ReferenceWidth / 2, 520);

    private static readonly Color[] s_Colors =
    [
        Color.FromHex("#FFE27A"), Color.FromHex("#F2A541"), Color.FromHex("#4FB3BF"), Color.FromHex("#7CF29A"),
        Color.FromHex("#FF6F91"), Color.FromHex("#A98BFF"), Color.White,
    ];

    private readonly List<UiImage> m_Flakes = new();
    private Vector2[] m_Velocity = [];
    private float[] m_Phase = [];
    private Vector2[] m_BaseSize = [];
    private uint m_Seed = 0x9E3779B9u;

    protected override void Awake() => MakeFlakes();

    /// <summary>
    /// Makes the flakes now, while the screen is built, instead of at its first show: a stage clear in play then
    /// creates no objects. Does nothing once they exist.
    /// </summary>
    public void MakeFlakes()
    {
        if (m_Flakes.Count > 0) return;
        m_Velocity = new Vector2[Count];
        m_Phase = new float[Count];
        m_BaseSize = new Vector2[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Flake", Transform);
            UiImage flake = go.AddComponent(new UiImage { Anchor = Vector2.Zero, CornerRadius = 3 });
            m_Flakes.Add(flake);
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < m_Flakes.Count; i++)
        {
            float angle = MathF.PI * (0.15f + 0.7f * Next());
            float speed = 520f + 620f * Next();
            m_Velocity[i] = new Vector2(MathF.Cos(angle) * speed, -MathF.Sin(angle) * speed);
            m_Phase[i] = Next() * MathF.Tau;
            m_BaseSize[i] = new Vector2(12 + 10 * Next(), 18 + 12 * Next());
            UiImage f = m_Flakes[i];
            f.Position = Origin + new Vector2((Next() - 0.5f) * 80, (Next() - 0.5f) * 40);
            f.Size = m_BaseSize[i];
            f.Color = s_Colors[i % s_Colors.Length];
            f.Alpha = 1f;
        }
    }

    protected override void Update()
    {
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.05f);
        float t = Time.RealtimeSinceStartup;
        for (int i = 0; i < m_Flakes.Count; i++)
        {
            UiImage f = m_Flakes[i];
            Vector2 v = m_Velocity[i];
            v.Y += 900f * dt;
            v *= 1f - 1.6f * dt;
            // Flutter: a sideways sway and a flake turning edge-on and back.
            float sway = MathF.Sin(t * 5f + m_Phase[i]) * 40f;
            m_Velocity[i] = v;
            f.Position += (v + new Vector2(sway, 0)) * dt;
            f.Size = new Vector2(m_BaseSize[i].X * (0.35f + 0.65f * MathF.Abs(MathF.Cos(t * 4f + m_Phase[i]))), m_BaseSize[i].Y);
            if (f.Position.Y > UiCanvas.ReferenceHeight + 40) f.Alpha = 0f;
        }
    }

    // A small generator of its own: decoration must not draw from the game's seeded source.
    private float Next()
    {
        m_Seed ^= m_Seed << 13;
        m_Seed ^= m_Seed >> 17;
        m_Seed ^= m_Seed << 5;
        return (m_Seed & 0xFFFFFF) / (float)0x1000000;
    }
}
