using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Services;

namespace Brantoleum.Tests.Game;

/// <summary>
/// A headless play scene over an empty in-memory store: the real box, physics, pool, drop controller and main flow.
/// Put a board into the store before <see cref="Start"/> to have it loaded; place cubes by hand with <see cref="Place"/>.
/// </summary>
internal sealed class PlayField : IDisposable
{
    public PlayField(int seed = 1, int width = 720, int height = 1280)
    {
        Prefs.Reset();
        ResetStatics();
        Game = new HeadlessGame(seed, width, height);
    }

    public HeadlessGame Game { get; }
    public MainScript Main => MainScript.Manager;
    public DotController DC => Main._DC;
    public UserInfo User => UserInfo.Manager;

    /// <summary>Loads the play scene of <paramref name="mode"/> and runs its first frame (the game entry, the first held cube).</summary>
    public PlayField Start(GameMode mode = GameMode.modePhysics)
    {
        // These fields are about play, not the first-run consent: the player agreed before.
        if (!Prefs.HasKey(Brantoleum.Screens.AgreePanel.AgreeKey)) Prefs.SetInt(Brantoleum.Screens.AgreePanel.AgreeKey, 1);
        string name = mode == GameMode.modeCurling ? GameScenes.Curling : GameScenes.Physics;
        Game.Load(name, () => PlayScene.Build(mode));
        Game.Frames(1);
        return this;
    }

    /// <summary>A resting cube of <paramref name="level"/> at <paramref name="pos"/>, taken from the pool as a loaded board does.</summary>
    public MergeCube Place(int level, Vector3 pos, Quaternion? rot = null)
    {
        var writer = new BoardRecordWriter();
        writer.WriteVector3(pos);
        writer.WriteQuaternion(rot ?? Quaternion.Identity);
        MergeCube cube = DC.getEmptyCube();
        cube.Load(level, new BoardRecordReader(writer.Buffer[..writer.Length].ToArray()));
        return cube;
    }

    /// <summary>Cubes in use other than the held one.</summary>
    public List<MergeCube> BoxCubes() => DC.PoolCubeList.Where(c => c.IsUse && c != DC.NowDropCube).ToList();

    public static Vector2 ScreenPointOver(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        Game.Dispose();
        ResetStatics();
        Prefs.Reset();
    }

    internal static void ResetStatics()
    {
        GameDefine.ResetFlags();
        GlobalData.Reset();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        VeltoDefine.Reset();
        RealTimeRankManager.IsSetAccountName = false;
        RealTimeRankManager.userRank = 0;
        MainScript.Reset();
        GameStageManager.Reset();
        MergeCube.Reset();
        FieldFx.Reset();
    }
}
