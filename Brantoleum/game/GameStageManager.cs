using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Stage presentation of a play scene: level materials, score labels and the level text; it also sets up and
/// starts the drop controller for the main flow. This is the plain version the field plays with until the full
/// presentation (numbered faces, labels, combos) replaces it.
/// </summary>
public sealed class GameStageManager : Component
{
    public static GameStageManager? Manager;
    public static bool IsGamePlayIng;

    private bool m_bInit;
    public Camera? MainCamera;
    public Camera? UiCamera;
    public DotController? DC;
    public readonly List<Material> MatList = new();
    public Material? LastMat;

    public void Init()
    {
        if (Manager == null || Manager.IsDestroyed) Manager = this;
        IsGamePlayIng = false;
        Manager.Startup();
    }

    private void Startup()
    {
        if (m_bInit) return;
        m_bInit = true;
        DC?.Init();
    }

    public void GameInit() { }

    public void GameStart()
    {
        if (IsGamePlayIng) return;
        IsGamePlayIng = true;
        DC?.GameStart();
    }

    public void MergeComplete(MergeCube cube, int score) { }

    public void TextScrollLevelUp(int level) { }

    private static readonly Material s_Fallback = new(Color.White) { Name = "cube" };

    /// <summary>The material of cubes of <paramref name="level"/>: the list entry, else the last material.</summary>
    public static Material GetLevelMaterial(int level)
    {
        GameStageManager? m = Manager;
        if (m == null) return s_Fallback;
        if (level >= 0 && level < m.MatList.Count) return m.MatList[level];
        return m.LastMat ?? s_Fallback;
    }
}
