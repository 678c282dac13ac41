using Brantoleum.Platform;

namespace Brantoleum.Tests;

/// <summary>
/// A headless engine for one test: scenes are built by the test, frames run one physics step each.
/// Tests that use it share static engine state, so they run in the "Engine" collection, one at a time.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(int seed = 1, int width = 720, int height = 1280, float frameTime = Time.FixedDeltaTime)
    {
        Engine.RethrowErrors = true;
        Backend = new HeadlessBackend(width, height);
        Engine = new Engine(Backend, new EngineOptions { Seed = seed, HeadlessFrameTime = frameTime });
        SceneManager.Reset();
        Prefs.DeleteAll();
        Brantoleum.Presentation.LangManager.Reset();
        // Tests read English unless they choose a language: the machine's own locale must not change them.
        Brantoleum.Presentation.LangManager.SystemLocale = () => "en-US";
    }

    public HeadlessBackend Backend { get; }
    public Engine Engine { get; }

    /// <summary>Builds a scene from <paramref name="build"/> and loads it at once.</summary>
    public void Load(string name, Action build)
    {
        SceneManager.Register(name, build);
        Engine.LoadFirstScene(name);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> pass; returns the frames run.</summary>
    public int RunUntil(Func<bool> done, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Engine.RunFrame();
        }
        return done() ? maxFrames : -1;
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Time.FixedDeltaTime));

    public void Dispose()
    {
        Engine.Dispose();
        Engine.RethrowErrors = false;
    }
}

[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
