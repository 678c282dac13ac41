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
        if (keysOf(mode) is { } keys)
        {
            TotalScore = SmartPrefs.GetLong(keys.Score, 0);
            LevelMax = SmartPrefs.GetInt(keys.Level, 0);
            MaxStage = SmartPrefs.GetInt(keys.Stage, 1);
            Experience = SmartPrefs.GetFloat(ExperienceKey, 0f);
        }
        NextStageExperience = nextStageExperience(MaxStage);
    }

    /// <summary>Writes score and best level (and in <see cref="GameMode.modePhysics"/> the experience); the caller flushes.</summary>
    public void Save()
    {
        if (keysOf(mode) is not { } keys) return;
        SmartPrefs.SetLong(keys.Score, TotalScore);
        SmartPrefs.SetInt(keys.Level, LevelMax);
        if (mode == GameMode.modePhysics) SmartPrefs.SetFloat(ExperienceKey, Experience);
    }

    /// <summary>Moves on to the next stage and writes it at once, with the experience back at 0.</summary>
    public void StageComplete()
    {
        Keys keys = keysOf(mode) ?? throw new InvalidOperationException($"no stages are kept for {mode}");
        MaxStage += 1;
        SmartPrefs.SetInt(keys.Stage, MaxStage);
        SmartPrefs.SetFloat(ExperienceKey, 0f);
        Experience = 0f;
        NextStageExperience = nextStageExperience(MaxStage);
    }

    private static float nextStageExperience(int stage) => 1f / (2 * stage + 8);

    private static Keys? keysOf(GameMode mode) => mode switch
    {
        GameMode.modePhysics => s_PhysicsKeys,
        GameMode.modeCurling => s_CurlingKeys,
        _ => null,
    };

    // Made once: a save runs about once a second in play and would otherwise build its key names each time.
    private static readonly Keys s_PhysicsKeys = new("mp_"), s_CurlingKeys = new("mc_");

    private sealed class Keys(string prefix)
    {
        public readonly string Score = prefix + "scoretotal", Level = prefix + "level", Stage = prefix + "stage";
    }
}
