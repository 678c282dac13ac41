using Brantoleum.Game;
using Brantoleum.Platform;
using PlatformObject = Brantoleum.Platform.Core.SceneObject;
using Brantoleum.Tests.Game;

namespace Brantoleum.Tests.Replay;

/// <summary>
/// A game that follows the title or another game in the same process starts from what they left (profile, board,
/// clocks, services already up): its replay still verifies in a fresh process.
/// </summary>
[Collection("Engine")]
public sealed class ReplayAcrossGamesTests : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("brantoleum-games-").FullName;

    [Fact]
    public void EveryGameOfARunIsRecordedAndVerifiesInAnotherProcess()
    {
        PlayField.ResetStatics();
        Prefs.OpenInMemory();
        Engine.RethrowErrors = true;
        var backend = new HeadlessBackend();
        using (GameHost host = GameHost.Start(new RunOptions { Headless = true, Scene = GameScenes.Title, DataDir = m_Data, Seed = 4 }, backend))
        {
            Engine engine = host.Engine;
            // The title comes first, as for a player: its services and objects are up when the game starts.
            for (int i = 0; i < 60; i++) engine.RunFrame();
            SceneManager.LoadScene(GameScenes.Physics);
            engine.RunFrame();
            AutoPlayer first = AutoPlayer.Create(25, backend.SetPointer);
            while (!engine.QuitRequested) engine.RunFrame();
            // The player has had its time: the next game (the other mode) is played by a new one.
            PlatformObject.Destroy(first.GameObject);
            SceneManager.LoadScene(GameScenes.Curling);
            engine.RunFrame();
            AutoPlayer.Create(100, backend.SetPointer);
            for (int i = 0; i < 1000; i++) engine.RunFrame();
            SceneManager.LoadScene(GameScenes.Physics);
            for (int i = 0; i < 600; i++) engine.RunFrame();
            engine.Quit();
        }

        string[] files = Directory.GetFiles(Path.Combine(m_Data, "replays"), "*.replay");
        Array.Sort(files, StringComparer.Ordinal);
        Assert.Equal(3, files.Length);
        Assert.EndsWith("modeCurling.replay", files[1]);
        foreach (string file in files)
        {
            var (code, output, err) = ProgramTests.RunGame("--verify", file);
            Assert.True(code == 0, $"{Path.GetFileName(file)}: {output}{err}");
        }
    }

    public void Dispose()
    {
        Engine.RethrowErrors = false;
        PlayField.ResetStatics();
        Prefs.OpenInMemory();
        Directory.Delete(m_Data, recursive: true);
    }
}
