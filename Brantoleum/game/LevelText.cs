using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// The column of level texts beside the box, one 3D text per level stacked <see cref="DefUpHeightUnit"/> apart;
/// the column rolls with a bounce to show the player's new best level. It only ever rolls upwards.
/// </summary>
public sealed class LevelText : Component
{
    /// <summary>Local height change of the column per level.</summary>
    public float DefUpHeightUnit { get; init; } = -4f;

    /// <summary>The text of level i at index i.</summary>
    public readonly List<TextMesh> TextList = new();

    private Transform? m_TM;
    private float m_Height;
    private int m_NowLevel;
    private float m_initHeight;
    private Tween? m_Roll;
    private Action<float>? m_OnRollValue;
    private Action? m_OnRollFinish;

    public const float RollTime = 2f;

    /// <summary>Plays the level-scroll sound; set by the scene.</summary>
    public Action? PlayScrollSound { get; init; }

    /// <summary>The level shown.</summary>
    public int NowLevel => m_NowLevel;

    /// <summary>The local height the column is at or rolling to.</summary>
    public float Height => m_Height;

    public bool IsRolling => m_Roll != null;

    /// <summary>Shows <paramref name="startLevel"/> (at most the last text) and moves the column there at once.</summary>
    public void Init(int startLevel)
    {
        m_TM = Transform;
        m_NowLevel = Math.Max(0, Math.Min(startLevel, TextList.Count - 1));
        ShowOnly(m_NowLevel);
        m_initHeight = m_TM.LocalPosition.Y;
        m_Height = m_initHeight + DefUpHeightUnit * m_NowLevel;
        m_TM.LocalPosition = m_TM.LocalPosition with { Y = m_Height };
    }

    /// <summary>
    /// Rolls the column to <paramref name="level"/> (negative: one level up) when that is above the level shown;
    /// a level beyond the last text rolls to the last text.
    /// </summary>
    public void LevelUp(int level)
    {
        if (level < 0) level = m_NowLevel + 1;
        level = Math.Min(level, TextList.Count - 1);
        if (m_NowLevel >= level) return;
        m_TM ??= Transform;
        if (m_Roll != null)
        {
            m_Roll.Cancel();
            m_Roll = null;
        }
        SetShown(m_NowLevel, false);
        SetShown(level, true);
        m_NowLevel = level;
        m_Height = m_initHeight + DefUpHeightUnit * level;
        PlayScrollSound?.Invoke();
        // The handlers are made once: a roll makes its tween and nothing else.
        m_OnRollValue ??= y => m_TM!.LocalPosition = m_TM.LocalPosition with { Y = y };
        m_OnRollFinish ??= OnRollFinish;
        m_Roll = Tween.Value(m_TM.LocalPosition.Y, m_Height, RollTime, m_OnRollValue)
            .SetEase(Ease.OutBounce)
            .SetOwner(this)
            .OnComplete(m_OnRollFinish);
    }

    private void OnRollFinish()
    {
        m_Roll = null;
        ShowOnly(m_NowLevel);
    }

    private void ShowOnly(int level)
    {
        for (int i = 0; i < TextList.Count; i++) SetShown(i, i == level);
    }

    private void SetShown(int level, bool shown)
    {
        if (level < 0 || level >= TextList.Count) return;
        TextList[level].GameObject.SetActive(shown);
    }
}
