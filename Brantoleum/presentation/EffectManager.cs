using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Plays the scene's particle effects by kind. The sources are the manager's children; effects that appear at a
/// place of their own are played from a pool of copies that only grows (the first idle copy of the kind, or a new
/// one when all are busy); effects with a fixed place play on their source. The copies a game is expected to need
/// (<see cref="Reserved"/>) are made with the scene and only handed to the pool when it would make them, so play
/// allocates nothing for them and shows exactly what copies made on the spot would.
/// </summary>
public sealed class EffectManager : Component
{
    private static EffectManager? s_Manager;

    /// <summary>The effects of the current scene; throws in a scene without them (<see cref="HasManager"/> asks first).</summary>
    public static EffectManager Manager => s_Manager ?? throw new InvalidOperationException("the scene has no EffectManager");

    /// <summary>True while the current scene has its effects; the title and scenes of one component have none.</summary>
    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    /// <summary>The source effects, in scene order.</summary>
    public readonly List<GameEffectType> EffectList = new();

    /// <summary>Copies made while playing, in the order they were made.</summary>
    public readonly List<GameEffectType> PoolList = new();

    /// <summary>How many copies of each kind to make with the scene, ahead of play (set before the scene wakes).</summary>
    public readonly List<(GameEffectType.EffectType Kind, int Count)> Reserved = new();

    // Copies made with the scene, idle and out of the pool until the pool would make one of their kind.
    private readonly List<GameEffectType> m_Spares = new();

    protected override void Awake()
    {
        s_Manager = this;
        foreach (GameEffectType e in EffectList) e.Init();
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
        MakeSpares();
    }

    // Sources stand still and keep their settings, so a copy made now is the copy play would make later, but for
    // its place in the scene's lists and its particles' seeds: both are given when the pool takes it.
    private void MakeSpares()
    {
        foreach ((GameEffectType.EffectType kind, int count) in Reserved)
        {
            GameEffectType? source = SourceOf(kind);
            if (source == null)
            {
                Log.Error($"no effecttype : {kind}");
                continue;
            }
            for (int i = 0; i < count; i++)
            {
                GameEffectType spare = Copy(source, seeded: false);
                spare.Reserve();
                m_Spares.Add(spare);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (s_Manager == this) s_Manager = null;
    }

    /// <summary>Forgets the scene's effects (a new engine in a test).</summary>
    internal static void Reset() => s_Manager = null;

    /// <summary>The first idle copy of <paramref name="kind"/>, or a new copy; null when the scene has no such effect.</summary>
    public GameEffectType? GetEffect(GameEffectType.EffectType kind)
    {
        for (int i = 0; i < PoolList.Count; i++)
            if (PoolList[i].IsCanUse(kind)) return PoolList[i];
        return createEffect(kind);
    }

    /// <summary>
    /// Copies the first source of <paramref name="kind"/> to the top of the scene (or takes a copy made with the
    /// scene, which then stands where the new copy would) and adds it to the pool.
    /// </summary>
    public GameEffectType? createEffect(GameEffectType.EffectType kind)
    {
        GameEffectType? effect = TakeSpare(kind);
        if (effect == null)
        {
            GameEffectType? source = SourceOf(kind);
            if (source == null)
            {
                Log.Error($"no effecttype : {kind}");
                return null;
            }
            effect = Copy(source, seeded: true);
        }
        PoolList.Add(effect);
        return effect;
    }

    private GameEffectType? TakeSpare(GameEffectType.EffectType kind)
    {
        for (int i = 0; i < m_Spares.Count; i++)
        {
            GameEffectType spare = m_Spares[i];
            if (spare.EffType != kind) continue;
            m_Spares.RemoveAt(i);
            Engine.Current.World.MoveToEnd(spare.GameObject);
            spare.TakeSeeds();
            return spare;
        }
        return null;
    }

    private GameEffectType? SourceOf(GameEffectType.EffectType kind)
    {
        foreach (GameEffectType e in EffectList)
            if (e.EffType == kind) return e;
        return null;
    }

    private static GameEffectType Copy(GameEffectType source, bool seeded)
    {
        GameObject copy = CopyObject(source.GameObject, null, seeded);
        var effect = copy.GetComponent<GameEffectType>()!;
        effect.Create();
        return effect;
    }

    // A copy keeps the source's world pose, activity, effect settings and particle settings, children included.
    private static GameObject CopyObject(GameObject source, Transform? parent, bool seeded)
    {
        var go = new GameObject(source.Name, parent) { Layer = source.Layer, Tag = source.Tag };
        if (!source.ActiveSelf) go.SetActive(false);
        if (parent == null)
        {
            go.Transform.LocalPosition = source.Transform.Position;
            go.Transform.LocalRotation = source.Transform.Rotation;
        }
        else
        {
            go.Transform.LocalPosition = source.Transform.LocalPosition;
            go.Transform.LocalRotation = source.Transform.LocalRotation;
        }
        go.Transform.LocalScale = source.Transform.LocalScale;
        if (source.GetComponent<ParticleSystem>() is ParticleSystem ps) go.AddComponent(ps.CopySettings(seeded));
        if (source.GetComponent<GameEffectType>() is GameEffectType fx)
            go.AddComponent(new GameEffectType { EffType = fx.EffType, SelfDeactive = fx.SelfDeactive });
        foreach (Transform child in source.Transform.Children) CopyObject(child.GameObject, go.Transform, seeded);
        return go;
    }

    public void PlayEffect(GameEffectType.EffectType kind, Vector3 position) => GetEffect(kind)?.Play(position);

    public void PlayEffect(GameEffectType.EffectType kind, Vector3 position, Quaternion rotation) => GetEffect(kind)?.Play(position, rotation);

    /// <summary>Plays every idle source of <paramref name="kind"/> where it stands; a busy one is not restarted.</summary>
    public void PlaySrcEffect(GameEffectType.EffectType kind)
    {
        foreach (GameEffectType e in EffectList)
            if (e.IsCanUse(kind)) e.Play();
    }

    public void PlaySrcEffect(GameEffectType.EffectType kind, Vector3 position)
    {
        foreach (GameEffectType e in EffectList)
            if (e.IsCanUse(kind)) e.Play(position);
    }

    /// <summary>Hides the first busy source and the first busy copy of <paramref name="kind"/>.</summary>
    public void StopEffect(GameEffectType.EffectType kind)
    {
        foreach (GameEffectType e in EffectList)
        {
            if (!e.IsPlay(kind)) continue;
            e.Hide();
            break;
        }
        foreach (GameEffectType e in PoolList)
        {
            if (!e.IsPlay(kind)) continue;
            e.Hide();
            break;
        }
    }

    public void HideAll()
    {
        foreach (GameEffectType e in EffectList) e.Hide();
        foreach (GameEffectType e in PoolList) e.Hide();
    }

    /// <summary>The child named <paramref name="name"/> (a path such as "a/b" below the manager), or null.</summary>
    public GameObject? GetEffectObject(string name)
    {
        Transform t = Transform;
        foreach (string part in name.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in t.Children)
            {
                if (c.GameObject.Name != part) continue;
                next = c;
                break;
            }
            if (next == null) return null;
            t = next;
        }
        return t == Transform ? null : t.GameObject;
    }
}
