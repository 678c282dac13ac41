using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// One particle effect of a kind, on its own object: idle while the object is inactive, busy (playing) while it is
/// active. Played from the <see cref="EffectManager"/>'s pool or in place; it can switch itself off once its
/// particles have died out.
/// </summary>
public sealed class GameEffectType : Component
{
    /// <summary>The kinds of effect the game plays.</summary>
    public enum EffectType
    {
        none = 0,
        ballhit = 1,
        cubedrop = 2,
        upeffect = 3,
        upeffect2 = 4,
        upeffect3 = 5,
        cannonshow = 6,
        upgrade = 7,
        maxdropnumber = 8,
        powerdrop = 9,
    }

    /// <summary>Seconds between two checks of whether the particles have died out.</summary>
    public const float waitSec = 0.5f;

    private ParticleSystem? m_ps;

    public EffectType EffType { get; init; }

    /// <summary>The effect turns itself off once its particles have died out.</summary>
    public bool SelfDeactive { get; internal set; }

    /// <summary>The particle system on the effect's own object.</summary>
    public ParticleSystem? Ps => m_ps;

    private float m_AliveWait;
    private bool m_Checking;
    private readonly List<ParticleSystem> m_Systems = new(4);

    public bool IsBusy => GameObject.ActiveSelf;

    public bool IsCanUse(EffectType type) => EffType == type && !GameObject.ActiveSelf;

    public bool IsPlay(EffectType type) => EffType == type && GameObject.ActiveSelf;

    /// <summary>Takes the particle systems, makes room for their particles and makes the effect idle.</summary>
    public void Init()
    {
        TakeSystems();
        Reserve();
        GameObject.SetActive(false);
    }

    /// <summary>For a copy: takes the particle systems; the activity stays as copied.</summary>
    public void Create() => TakeSystems();

    /// <summary>Makes room for every system's particles, so that playing allocates nothing.</summary>
    public void Reserve()
    {
        foreach (ParticleSystem ps in m_Systems) ps.Reserve();
    }

    /// <summary>Seeds every system of a copy made without seeds, in the order making the copy would have.</summary>
    internal void TakeSeeds()
    {
        foreach (ParticleSystem ps in m_Systems) ps.TakeSeed();
    }

    private void TakeSystems()
    {
        m_ps = GetComponent<ParticleSystem>();
        m_Systems.Clear();
        GameObject.GetComponentsInChildren(m_Systems);
    }

    /// <summary>Makes the effect busy; its particle systems play from the activation.</summary>
    public void Play()
    {
        if (GameObject.ActiveSelf)
        {
            // Already playing: start over, as activating a playing object would not.
            foreach (ParticleSystem ps in m_Systems) ps.Play();
        }
        GameObject.SetActive(true);
        m_Checking = SelfDeactive;
        m_AliveWait = waitSec;
    }

    /// <summary>Plays at <paramref name="position"/>, relative to the parent (world, for pooled copies).</summary>
    public void Play(Vector3 position)
    {
        Transform.LocalPosition = position;
        Play();
    }

    public void Play(Vector3 position, Quaternion rotation)
    {
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        Play();
    }

    /// <summary>Every particle starts in <paramref name="color"/>.</summary>
    public void SetColor(Color color)
    {
        foreach (ParticleSystem ps in m_Systems)
        {
            ps.StartGradient = null;
            ps.StartColorA = ps.StartColorB = color;
        }
    }

    /// <summary>Each particle starts in <paramref name="c"/> with alpha <paramref name="a1"/> or <paramref name="a2"/>, picked at random.</summary>
    public void SetTwoColor(Color c, float a1, float a2)
    {
        foreach (ParticleSystem ps in m_Systems)
        {
            ps.StartGradient = null;
            ps.StartColorA = c.WithAlpha(a1);
            ps.StartColorB = c.WithAlpha(a2);
        }
    }

    /// <summary>Each particle starts in a colour picked from <paramref name="gradient"/>.</summary>
    public void SetColor(Gradient gradient)
    {
        foreach (ParticleSystem ps in m_Systems) ps.StartGradient = gradient;
    }

    /// <summary>If busy: stops the alive check and makes the effect idle.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        m_Checking = false;
        GameObject.SetActive(false);
    }

    // The alive check: every waitSec of game time, idle once no system has live particles or still emits.
    protected override void Update()
    {
        if (!m_Checking) return;
        m_AliveWait -= Time.DeltaTime;
        if (m_AliveWait > 0f) return;
        m_AliveWait = waitSec;
        foreach (ParticleSystem ps in m_Systems)
            if (ps.IsAlive(withChildren: false)) return;
        m_Checking = false;
        GameObject.SetActive(false);
    }
}
