namespace Brantoleum.Platform.Core;

/// <summary>Scenes by name: each is a build routine that creates the scene's objects and wires their references.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> s_Scenes = new();
    private static string? s_Pending;

    /// <summary>Name of the scene now loaded ("" before the first).</summary>
    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Registers (or replaces) the build routine of a scene.</summary>
    public static void Register(string name, Action build) => s_Scenes[name] = build;

    public static bool Exists(string name) => s_Scenes.ContainsKey(name);

    public static IEnumerable<string> SceneNames => s_Scenes.Keys;

    /// <summary>Loads a scene at the end of this frame: every object not kept across loads is destroyed first.</summary>
    public static void LoadScene(string name)
    {
        if (!s_Scenes.ContainsKey(name))
        {
            Log.Error($"scene '{name}' does not exist");
            return;
        }
        s_Pending = name;
    }

    /// <summary>A scene load was asked for; it happens at the end of this tick.</summary>
    public static bool HasPending => s_Pending != null;

    internal static void LoadPending(World world)
    {
        if (s_Pending == null) return;
        string name = s_Pending;
        s_Pending = null;
        world.DestroySceneObjects();
        ActiveSceneName = name;
        world.BeginBuild();
        try
        {
            s_Scenes[name]();
        }
        finally
        {
            world.EndBuild();
        }
    }

    internal static void Reset()
    {
        s_Scenes.Clear();
        s_Pending = null;
        ActiveSceneName = "";
    }
}
