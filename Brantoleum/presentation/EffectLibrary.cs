/*
 * Builds the object tree of particle systems that EffectManager later plays and copies. Build
 * makes a root object, and a builder for each kind hangs a source below it: particle systems on
 * the source object and, for layered effects, on child objects, closed by Effect, which attaches
 * the GameEffectType naming the kind. The sources go into the manager's EffectList, the numbers of
 * ready-made copies into Reserved, and the manager joins the root last. Nothing is played here;
 * EffectManager.Awake initialises the sources, switches them off and makes the reserved copies.
 */
using System.Numerics;
using Brantoleum.Platform;
using EffectType = Brantoleum.Presentation.GameEffectType.EffectType;

namespace Brantoleum.Presentation;

/// <summary>
/// The play scene's effect sources under one <see cref="EffectManager"/>: merge flashes in three grades (each
/// grander), the power-drop shock ring with its dust, the upgrade flourish over the box, the colour-ball hit and a
/// small drop puff. Merge and hit effects are white here and tinted when played.
/// </summary>
public static class EffectLibrary
{
    private static readonly Color s_Gold = Color.FromHex("#FFD66B");
    /// <summary>
    /// Alpha 150 of 255 is about 0.59, so the dust stays see-through; the power drop uses it a
    /// second time at 0.35.
    /// </summary>
    private static readonly Color s_Dust = Color.FromBytes(196, 178, 150, 150);

    /// <summary>Builds the manager and its sources; <paramref name="flourishAt"/> is where the upgrade flourish plays.</summary>
    public static EffectManager Build(Vector3 flourishAt)
    {
        var root = new GameObject(nameof(EffectManager));
        var manager = new EffectManager();
        // SourceOf returns the first entry of a kind, so a second source of the same kind would
        // never be copied into the pool.
        manager.EffectList.Add(Merge(root.Transform, EffectType.upeffect, 1));
        manager.EffectList.Add(Merge(root.Transform, EffectType.upeffect2, 2));
        manager.EffectList.Add(Merge(root.Transform, EffectType.upeffect3, 3));
        manager.EffectList.Add(PowerDrop(root.Transform));
        manager.EffectList.Add(Upgrade(root.Transform, flourishAt));
        manager.EffectList.Add(BallHit(root.Transform));
        manager.EffectList.Add(DropPuff(root.Transform));
        // The most copies of each kind busy at once in long games of the built-in player (20-minute games from a
        // full and an empty box): made with the scene, so that play does not make them.
        manager.Reserved.Add((EffectType.upeffect, 4));
        // The counts are not limits: when all four upeffect copies are busy, the next request
        // makes createEffect copy the source during play. The kinds left out start with no ready
        // copy; upgrade has a fixed place and can play on its source.
        manager.Reserved.Add((EffectType.upeffect2, 4));
        manager.Reserved.Add((EffectType.upeffect3, 4));
        manager.Reserved.Add((EffectType.powerdrop, 1));
        // Attached only after both lists are filled, because Awake walks EffectList and Reserved
        // once. Here it makes 4 + 4 + 4 + 1 = 13 spare copies; entries added to Reserved after
        // that would make none.
        root.AddComponent(manager);
        return manager;
    }

    /// <summary>A flash and sparks; grade 2 adds a ring, grade 3 a longer glitter rising from it.</summary>
    private static GameEffectType Merge(Transform parent, EffectType kind, int grade)
    {
        // Scales flash size and spark speed: 1, 1.45 and 1.9 for grades 1 to 3, so the flash grows
        // from 1.1 to about 2.1.
        float k = 1f + 0.45f * (grade - 1);
        var go = new GameObject(kind.ToString(), parent);
        Flash(go, 1.1f * k, 0.22f + 0.06f * grade);
        // The burst is 28, 42 or 56 sparks for grades 1 to 3, which fits under MaxParticles; a
        // fourth grade would ask for 70 and exceed it.
        Child(go, "sparks", new ParticleSystem
        {
            Burst = 14 + 14 * grade, MaxParticles = 64, Shape = ParticleShape.Sphere, Radius = 0.3f,
            Speed = new Vector2(2.5f, 4.5f) * k, Lifetime = new Vector2(0.3f, 0.55f + 0.1f * grade),
            Size = new Vector2(0.12f, 0.22f), EndSize = 0.3f, Gravity = 5f, Drag = 1.6f,
            Texture = ParticleTextures.SoftDot, TowardCamera = 0.7f,
        });
        if (grade >= 2)
            Child(go, "ring", new ParticleSystem
            {
                Burst = 1, MaxParticles = 1, Shape = ParticleShape.Still, Lifetime = new Vector2(0.35f, 0.35f),
                Size = new Vector2(1.1f, 1.1f), EndSize = 1.5f + grade, Texture = ParticleTextures.Ring, RingInner = 0.64f, TowardCamera = 0.8f,
            });
        // Burst and rate together give about 10 + 60 × 0.5 = 40 particles, within the 48 allowed.
        // The last ones are born at 0.5 s and live up to 1 s, so grade 3 lasts about 1.5 s,
        // against 0.65 s for grade 1.
        if (grade >= 3)
            Child(go, "glitter", new ParticleSystem
            {
                Burst = 10, Rate = 60, Duration = 0.5f, MaxParticles = 48, Shape = ParticleShape.Sphere, Radius = 0.8f,
                Speed = new Vector2(0.4f, 1.4f), Lifetime = new Vector2(0.6f, 1.0f), Size = new Vector2(0.14f, 0.26f),
                EndSize = 0.4f, Gravity = -1.2f, Texture = ParticleTextures.Star, TowardCamera = 0.9f,
            });
        return Effect(go, kind);
    }

    /// <summary>A shock ring racing outwards, a brief flash and dust kicked up and out from the floor.</summary>
    private static GameEffectType PowerDrop(Transform parent)
    {
        var go = new GameObject(nameof(EffectType.powerdrop), parent);
        go.AddComponent(new ParticleSystem
        {
            Burst = 1, MaxParticles = 1, Shape = ParticleShape.Still, Lifetime = new Vector2(0.45f, 0.45f),
            Size = new Vector2(1f, 1f), EndSize = 5f, Texture = ParticleTextures.Ring, RingInner = 0.64f,
            StartColorA = Color.FromHex("#FFF1D6"), StartColorB = Color.FromHex("#FFF1D6"), TowardCamera = 0.8f,
        });
        Child(go, "flash", new ParticleSystem
        {
            Burst = 1, MaxParticles = 1, Shape = ParticleShape.Still, Lifetime = new Vector2(0.18f, 0.18f),
            Size = new Vector2(2.2f, 2.2f), EndSize = 1.4f, Texture = ParticleTextures.SoftDot,
            StartColorA = Color.FromHex("#FFE6B0"), StartColorB = Color.FromHex("#FFE6B0"), TowardCamera = 0.8f,
        });
        // Additive is off because additive blending can only brighten what lies behind it, which
        // would turn dull dust into a glow.
        Child(go, "dust", new ParticleSystem
        {
            Burst = 18, MaxParticles = 24, Shape = ParticleShape.Hemisphere, Radius = 0.5f,
            Speed = new Vector2(2f, 5.5f), Lifetime = new Vector2(0.6f, 1.0f), Size = new Vector2(0.3f, 0.45f),
            EndSize = 1.3f, Gravity = 2f, Drag = 2.6f, Additive = false, Texture = ParticleTextures.SoftDot,
            StartColorA = s_Dust, StartColorB = s_Dust with { A = 0.35f }, TowardCamera = 0.6f,
        });
        return Effect(go, EffectType.powerdrop);
    }

    /// <summary>Gold glints spiralling up from a ring over the box, with a soft glow.</summary>
    private static GameEffectType Upgrade(Transform parent, Vector3 at)
    {
        var go = new GameObject(nameof(EffectType.upgrade), parent);
        // Relative to the root, which is never moved here. PlaySrcEffect without a position plays
        // the source where it stands, so this decides where the flourish appears.
        go.Transform.LocalPosition = at;
        // About 12 + 90 × 0.7 = 75 glints, well under the 128 allowed; the last fade some 2 s
        // after the start (0.7 + 1.3). The negative gravity makes them rise.
        go.AddComponent(new ParticleSystem
        {
            Burst = 12, Rate = 90, Duration = 0.7f, MaxParticles = 128, Shape = ParticleShape.Ring, Radius = 1.4f,
            Speed = new Vector2(0.2f, 0.7f), Lifetime = new Vector2(0.8f, 1.3f), Size = new Vector2(0.22f, 0.42f),
            EndSize = 0.3f, Gravity = -2.4f, Texture = ParticleTextures.Star,
            StartGradient = new Gradient((0f, s_Gold), (0.6f, Color.FromHex("#FFF4C8")), (1f, Color.White)), TowardCamera = 1f,
        });
        Child(go, "glow", new ParticleSystem
        {
            Burst = 1, MaxParticles = 1, Shape = ParticleShape.Still, Lifetime = new Vector2(0.6f, 0.6f),
            Size = new Vector2(3f, 3f), EndSize = 1.8f, Texture = ParticleTextures.SoftDot,
            StartColorA = s_Gold with { A = 0.6f }, StartColorB = s_Gold with { A = 0.6f }, TowardCamera = 1f,
        });
        return Effect(go, EffectType.upgrade);
    }

    private static GameEffectType BallHit(Transform parent)
    {
        var go = new GameObject(nameof(EffectType.ballhit), parent);
        // No start colour is set, because ColorBall.CheckSameColor passes the ball's colour to
        // SetColor before it plays the effect.
        go.AddComponent(new ParticleSystem
        {
            Burst = 16, MaxParticles = 16, Shape = ParticleShape.Sphere, Radius = 0.1f, Speed = new Vector2(1.5f, 3f),
            Lifetime = new Vector2(0.25f, 0.45f), Size = new Vector2(0.1f, 0.18f), EndSize = 0.2f, Drag = 2f,
            Texture = ParticleTextures.SoftDot, TowardCamera = 0.3f,
        });
        return Effect(go, EffectType.ballhit);
    }

    private static GameEffectType DropPuff(Transform parent)
    {
        var go = new GameObject(nameof(EffectType.cubedrop), parent);
        // Burst equals MaxParticles, so raising the burst alone would gain nothing. Unlike the
        // merge and hit effects, the puff brings its own colour.
        go.AddComponent(new ParticleSystem
        {
            Burst = 8, MaxParticles = 8, Shape = ParticleShape.Hemisphere, Radius = 0.4f, Speed = new Vector2(0.6f, 1.4f),
            Lifetime = new Vector2(0.4f, 0.7f), Size = new Vector2(0.25f, 0.4f), EndSize = 1.8f, Drag = 3f,
            Additive = false, Texture = ParticleTextures.SoftDot, StartColorA = s_Dust, StartColorB = s_Dust, TowardCamera = 0.5f,
        });
        return Effect(go, EffectType.cubedrop);
    }

    /// <summary>
    /// Equal ends in the size and lifetime ranges leave nothing to chance, so the flash looks the
    /// same at each play.
    /// </summary>
    private static void Flash(GameObject go, float size, float life) => go.AddComponent(new ParticleSystem
    {
        Burst = 1, MaxParticles = 1, Shape = ParticleShape.Still, Lifetime = new Vector2(life, life),
        Size = new Vector2(size, size), EndSize = 1.3f, Texture = ParticleTextures.SoftDot, TowardCamera = 0.8f,
    });

    /// <summary>
    /// Each further layer needs an object of its own: CopyObject takes over one ParticleSystem per
    /// object, so a second one beside it would be missing from the pooled copies. The name also
    /// serves GetEffectObject, as in "upeffect3/glitter".
    /// </summary>
    private static void Child(GameObject parent, string name, ParticleSystem ps) => new GameObject(name, parent.Transform).AddComponent(ps);

    /// <summary>
    /// Goes on the source's top object, where EffectManager.Copy looks for it after copying. Copies
    /// take over just EffType and SelfDeactive, so a further setting made here must be added to
    /// CopyObject too.
    /// </summary>
    private static GameEffectType Effect(GameObject go, EffectType kind) => go.AddComponent(new GameEffectType { EffType = kind, SelfDeactive = true });
}
