namespace Brantoleum.Platform.Core;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class SceneObject
{
    /// <summary>Name, for logs and lookups.</summary>
    public string Name { get; set; } = "";

    /// <summary>True once destroyed; a destroyed object gets no further calls.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Keeps <paramref name="obj"/>'s game object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        GameObject go = obj as GameObject ?? ((Component)obj).GameObject;
        go.Transform.Root.GameObject.PersistsAcrossScenes = true;
    }

    /// <summary>Destroys an object (with its children) or a single component at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => Engine.Current.World.RequestDestroy(obj);

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => Engine.Current.World.FindObjectOfType<T>(includeInactive: false);

    /// <summary>Like <see cref="FindObjectOfType{T}()"/>, optionally including inactive objects.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component => Engine.Current.World.FindObjectOfType<T>(includeInactive);

    public override string ToString() => $"{GetType().Name}({Name})";
}
