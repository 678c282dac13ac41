using Brantoleum.Game;

namespace Brantoleum.Progress;

/// <summary>The progress of one playable mode: best level, total score, stage and stage experience.</summary>
public sealed class GameModeUserData
{
    /// <summary>Key of the stage experience; both records load it, only <see cref="GameMode.modePhysics"/> writes it.</summary>
    public const string ExperienceKey = "mp_experience";

    public GameMode mode { get; init; } = GameMode.none;

    /// <summary>Best cube level reached in this mode.</summary>
    public int LevelMax;

    /// <summary>Sum of all merge scores and combo bonuses credited in this mode.</summary>
    public long TotalScore;

    /// <summary>The stage being played.</summary>
    public int MaxStage = 1;

    /// <summary>Progress toward the next stage, from 0 to below 1.</summary>
    public float Experience;

    /// <summary>Experience one credited merge adds: 1 / (2 × <see cref="MaxStage"/> + 8) once loaded.</summary>
    public float NextStageExperience { get; private set; } = 1f;

    /// <summary>Reads the record of <see cref="mode"/> from the protected store; a mode without keys keeps its defaults.</summary>
    public void Load()
    {
        string? prefix = keyPrefix(mode);
        if (prefix != null)
        {
            TotalScore = SmartPrefs.GetLong(prefix + "scoretotal", 0);
            LevelMax = SmartPrefs.GetInt(prefix + "level", 0);
            MaxStage = SmartPrefs.GetInt(prefix + "stage", 1);
            Experience = SmartPrefs.GetFloat(ExperienceKey, 0f);
        }
        NextStageExperience = nextStageExperience(MaxStage);
    }

    /// <summary>Writes score and best level (and in <see cref="GameMode.modePhysics"/> the experience); the caller flushes.</summary>
    public void Save()
    {
        string? prefix = keyPrefix(mode);
        if (prefix == null) return;
        SmartPrefs.SetLong(prefix + "scoretotal", TotalScore);
        SmartPrefs.SetInt(prefix + "level", LevelMax);
        if (mode == GameMode.modePhysics) SmartPrefs.SetFloat(ExperienceKey, Experience);
    }

    /// <summary>Moves on to the next stage and writes it at once, with the experience back at 0.</summary>
    public void StageComplete()
    {
        string prefix = keyPrefix(mode) ?? throw new InvalidOperationException($"no stages are kept for {mode}");
        MaxStage += 1;
        SmartPrefs.SetInt(prefix + "stage", MaxStage);
        SmartPrefs.SetFloat(ExperienceKey, 0f);
        Experience = 0f;
        NextStageExperience = nextStageExperience(MaxStage);
    }

    private static float nextStageExperience(int stage) => 1f / (2 * stage + 8);

    private static string? keyPrefix(GameMode mode) => mode switch
    {
        GameMode.modePhysics => "mp_",
        GameMode.modeCurling => "mc_",
        _ => null,
    };
}
