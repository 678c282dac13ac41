using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Plays the scene's particle effects by kind. The sources are the manager's children; effects that appear at a
/// place of their own are played from a pool of copies that only grows (the first idle copy of the kind, or a new
/// one when all are busy); effects with a fixed place play on their source.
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

    protected override void Awake()
    {
        s_Manager = this;
        foreach (GameEffectType e in EffectList) e.Init();
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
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

    /// <summary>Copies the first source of <paramref name="kind"/> to the top of the scene and adds it to the pool.</summary>
    public GameEffectType? createEffect(GameEffectType.EffectType kind)
    {
        GameEffectType? source = null;
        foreach (GameEffectType e in EffectList)
        {
            if (e.EffType != kind) continue;
            source = e;
            break;
        }
        if (source == null)
        {
            Log.Error($"no effecttype : {kind}");
            return null;
        }
        GameObject copy = CopyObject(source.GameObject, null);
        var effect = copy.GetComponent<GameEffectType>()!;
        effect.Create();
        PoolList.Add(effect);
        return effect;
    }

    // A copy keeps the source's world pose, activity, effect settings and particle settings, children included.
    private static GameObject CopyObject(GameObject source, Transform? parent)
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
        if (source.GetComponent<ParticleSystem>() is ParticleSystem ps) go.AddComponent(ps.CopySettings());
        if (source.GetComponent<GameEffectType>() is GameEffectType fx)
            go.AddComponent(new GameEffectType { EffType = fx.EffType, SelfDeactive = fx.SelfDeactive });
        foreach (Transform child in source.Transform.Children) CopyObject(child.GameObject, go.Transform);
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
