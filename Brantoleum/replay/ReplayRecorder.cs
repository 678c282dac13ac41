using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Replay;

/// <summary>
/// Records every game of the run to a replay file in <see cref="Folder"/>: the starting state when the game
/// begins, each tick's input, a checkpoint digest every second, and the end digest when the scene is left or
/// the run quits. Only the newest <see cref="Keep"/> files are kept.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Name of the folder of replays inside the data folder.</summary>
    public const string FolderName = "replays";

    public const string Extension = ".replay";

    /// <summary>
    /// Runs of ticks made room for when a game starts: about half an hour of the built-in player's play, or several
    /// minutes of a pointer dragged without a pause (each tick of it a run of its own).
    /// </summary>
    public const int ReservedRuns = 4 * BlockList<ReplayFile.Run>.BlockLength;

    /// <summary>Checkpoints made room for when a game starts: one a second, about 17 minutes.</summary>
    public const int ReservedCheckpoints = BlockList<ulong>.BlockLength;

    private readonly Engine m_Engine;
    private StartState? m_Start;
    private ReplayFile? m_File;
    private string? m_Path;

    public ReplayRecorder(Engine engine, string folder, int keep = 10)
    {
        m_Engine = engine;
        Folder = folder;
        Keep = keep;
        GameSession.Starting += OnStarting;
        GameSession.Started += OnStarted;
        engine.TickInput += OnTickInput;
        engine.TickEnded += OnTickEnded;
        engine.Quitting += OnQuitting;
    }

    public string Folder { get; }
    public int Keep { get; }

    /// <summary>The file of the last finished game, if any.</summary>
    public string? LastFile { get; private set; }

    private void OnStarting(GameMode mode)
    {
        Finish(byQuit: false);
        m_Start = StartState.Capture();
    }

    private void OnStarted(GameMode mode)
    {
        m_File = new ReplayFile
        {
            Mode = mode,
            Seed = GameSession.Seed,
            Width = Screen.Width,
            Height = Screen.Height,
            PointerHeld = Input.PointerHeld,
            Start = m_Start ?? StartState.Capture(),
        };
        // Recording the game then allocates nothing until a long game outgrows the room; past it, one block at a time.
        m_File.Runs.Reserve(ReservedRuns);
        m_File.Checkpoints.Reserve(ReservedCheckpoints);
        m_Start = null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        m_Path = Path.Combine(Folder, $"{stamp}-{mode}{Extension}");
    }

    private void OnTickInput(InputState input) => m_File?.Append(input);

    private void OnTickEnded()
    {
        if (m_File == null) return;
        if (m_File.TickCount % ReplayFile.CheckpointTicks == 0) m_File.Checkpoints.Add(StateDigest.Checkpoint());
        if (SceneManager.HasPending) Finish(byQuit: false);
    }

    // The components' quit notices have run (they may credit what was pending): the end state includes them.
    private void OnQuitting() => Finish(byQuit: true);

    /// <summary>Ends the game's recording (the scene is left or the run quits) and writes its file.</summary>
    public void Finish(bool byQuit)
    {
        if (m_File is not { } file || m_Path is not { } path) return;
        file.EndedByQuit = byQuit;
        m_File = null;
        m_Path = null;
        if (file.TickCount == 0) return;
        file.EndDigest = StateDigest.Compute();
        file.Score = UserInfo.Manager.ListUserData.GetValueOrDefault(file.Mode)?.TotalScore ?? 0;
        file.Level = UserInfo.Manager.ListUserData.GetValueOrDefault(file.Mode)?.LevelMax ?? 0;
        try
        {
            Directory.CreateDirectory(Folder);
            file.Save(path);
            LastFile = path;
            Log.Info($"replay: {file.TickCount} ticks recorded to {path}");
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay: {path} could not be written: {e.Message}");
        }
    }

    // File names start with the time of the game, so the ordinal order is the age.
    private void Prune()
    {
        string[] files = Directory.GetFiles(Folder, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Keep; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"replay: old {files[i]} could not be removed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        GameSession.Starting -= OnStarting;
        GameSession.Started -= OnStarted;
        m_Engine.TickInput -= OnTickInput;
        m_Engine.TickEnded -= OnTickEnded;
        m_Engine.Quitting -= OnQuitting;
    }
}
