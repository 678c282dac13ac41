using System.Runtime.InteropServices;

namespace Brantoleum.Platform.Core;

/// <summary>
/// The frame loop: fixed steps (component steps, physics, contact reports), per-frame work, scheduled calls,
/// tweens, then drawing. One engine runs at a time; <see cref="Current"/> is it.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? s_Current;
    private double m_Accumulator;
    private double m_TickClock;
    private readonly InputState m_Device = new(), m_Pending = new();
    private volatile bool m_QuitRequested;
    private bool m_Quitted;
    private bool m_InBackground;
    private PosixSignalRegistration? m_Sigterm, m_Sigint;

    /// <summary>Tests set this so a fault in a component fails the test instead of being logged.</summary>
    public static bool RethrowErrors { get; set; }

    public static Engine Current => s_Current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => s_Current != null;

    public Engine(IBackend backend, EngineOptions? options = null)
    {
        s_Current?.Dispose();
        s_Current = this;
        Options = options ?? new EngineOptions();
        Backend = backend;
        Time.Reset();
        Input.Input.Reset();
        Ui.Ui.Reset();
        MainThread.Clear();
        Rng.Seed(Options.Seed);
        World = new World();
        Scheduler = new Scheduler();
        Physics = new PhysicsWorld(Options.DeterministicPhysics) { MultiThreaded = Options.MultiThreadedPhysics };
        Tweens = new TweenRunner();
        backend.Open(Options.Title, Options.Width, Options.Height);
        Screen.Width = backend.Width;
        Screen.Height = backend.Height;
    }

    public EngineOptions Options { get; }
    public IBackend Backend { get; }

    /// <summary>True once the window was asked to close (always false headless).</summary>
    public bool CloseRequested => Backend.CloseRequested;

    /// <summary>Writes the last drawn frame as a PNG at <paramref name="path"/>; false headless or when it fails.</summary>
    public bool SaveScreenshot(string path) => Backend.SaveScreenshot(path);
    public World World { get; }
    public Scheduler Scheduler { get; }
    internal PhysicsWorld Physics { get; }
    internal TweenRunner Tweens { get; }

    /// <summary>Ticks run since the clocks last started (<see cref="RestartClocks"/>).</summary>
    public long TickCount { get; private set; }

    /// <summary>Ticks per real tick length in the window: 2 runs the game twice as fast. Headless runs ignore it.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Rewrites each tick's input before the game sees it (a replay puts its recorded input here).</summary>
    public Action<InputState>? InputFeed { get; set; }

    /// <summary>Each tick's input as the game sees it, before the tick runs (a recorder keeps it).</summary>
    public event Action<InputState>? TickInput;

    /// <summary>After each tick's work, before scene changes.</summary>
    public event Action? TickEnded;

    /// <summary>Asks the loop to run the quit path after this frame. Safe from any thread (signal handlers).</summary>
    public void RequestQuit() => m_QuitRequested = true;

    public bool QuitRequested => m_QuitRequested;

    /// <summary>Called once on the quit path, after every component's quit notice (the preferences store flushes here).</summary>
    public event Action? Quitting;

    /// <summary>Turns SIGTERM and Ctrl+C into a normal quit.</summary>
    public void HandleSignals()
    {
        m_Sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; RequestQuit(); });
        m_Sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; RequestQuit(); });
    }

    /// <summary>Loads the first scene at once (before the first frame).</summary>
    public void LoadFirstScene(string name)
    {
        SceneManager.LoadScene(name);
        SceneManager.LoadPending(World);
    }

    /// <summary>Runs frames until the window closes, a quit is asked for or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(int? maxFrames = null)
    {
        while (!m_QuitRequested && !Backend.CloseRequested)
        {
            RunFrame();
            if (maxFrames.HasValue && Time.FrameCount >= maxFrames.Value) break;
        }
        Quit();
    }

    /// <summary>
    /// One frame: the device's input, then as many ticks as the frame's real time calls for (exactly one in
    /// headless runs), then drawing. Everything that decides the game runs inside ticks of a fixed length, so the
    /// window's variable frame time changes only how many ticks run, never what a tick does.
    /// </summary>
    public void RunFrame()
    {
        float real = Backend.BeginFrame(m_Device);
        m_Device.Width = Backend.Width;
        m_Device.Height = Backend.Height;
        m_Device.InBackground = Backend.InBackground;
        m_Pending.Accumulate(m_Device);
        Audio.Audio.Device?.Update();

        if (Backend.IsHeadless)
        {
            RunTick(Options.HeadlessFrameTime);
        }
        else
        {
            m_TickClock = Math.Min(m_TickClock + real * Speed, Options.MaxCatchUp * Math.Max(1f, Speed));
            int ticks = 0;
            // Speed is read before every tick: a tick may stop the clock (a replay at its end) within a frame.
            while (Speed > 0 && m_TickClock >= Time.FixedDeltaTime - 1e-6)
            {
                m_TickClock -= Time.FixedDeltaTime;
                RunTick(Time.FixedDeltaTime);
                ticks++;
            }
            // A press or a key in a frame that is due no tick runs one early, borrowed from the next frame, so
            // a quick press is never lost between two ticks.
            if (ticks == 0 && Speed > 0 && m_TickClock > -Time.FixedDeltaTime && (m_Pending.HasEvents || m_Pending.PointerDown != Input.Input.State.PointerDown))
            {
                m_TickClock -= Time.FixedDeltaTime;
                RunTick(Time.FixedDeltaTime);
            }
        }

        Backend.Render(World);
        Time.FrameCount++;
    }

    /// <summary>
    /// One tick of <paramref name="real"/> seconds: its input (device, posted commands, then the input feed and the
    /// tick listeners), fixed steps (component steps, physics, contact reports), per-frame work, scheduled calls
    /// and tweens, then scene changes.
    /// </summary>
    private void RunTick(float real)
    {
        InputState input = Input.Input.State;
        input.CopyFrom(m_Pending);
        m_Pending.BeginFrame();
        Input.Input.TakePosted(input.Commands);
        Input.Input.ApplySynthetic(input);
        InputFeed?.Invoke(input);
        TickInput?.Invoke(input);
        Input.Input.Latch();
        Screen.Width = input.Width;
        Screen.Height = input.Height;

        if (input.InBackground != m_InBackground)
        {
            m_InBackground = input.InBackground;
            bool pause = m_InBackground;
            World.ForEachOnActiveObjects(c => c.CallApplicationPause(pause));
        }

        float scaled = real * Time.TimeScale;
        Time.UnscaledDeltaTime = real;
        Time.RealtimeSinceStartup += real;
        Scheduler.RealClock += real;
        Scheduler.FrameClock++;
        Time.TickCount++;

        World.RunPendingStarts();
        MainThread.Drain();
        Ui.Ui.Update();
        RunCommands(input.Commands);

        // Fixed steps: component steps, then the physics step, then that step's contact reports.
        m_Accumulator += scaled;
        double cap = Options.MaxCatchUp;
        if (m_Accumulator > cap) m_Accumulator = cap;
        while (m_Accumulator >= Time.FixedDeltaTime - 1e-6)
        {
            m_Accumulator -= Time.FixedDeltaTime;
            Time.DeltaTime = Time.FixedDeltaTime;
            World.ForEachActive(Handlers.FixedUpdate, static c => c.CallFixedUpdate());
            Physics.Step(Time.FixedDeltaTime);
            Physics.DeliverContacts();
            World.RunPendingStarts();
        }
        if (m_Accumulator < 0) m_Accumulator = 0;

        Time.DeltaTime = scaled;
        Scheduler.GameClock += scaled;
        Time.GameTime = (float)Scheduler.GameClock;
        World.ForEachActive(Handlers.Update, static c => c.CallUpdate());
        Scheduler.Run();
        Tweens.Update(scaled, real);
        TickCount++;
        TickEnded?.Invoke();

        World.FlushDestroyed();
        if (SceneManager.HasPending)
        {
            Tweens.Clear();
            SceneManager.LoadPending(World);
        }
    }

    private static void RunCommands(List<string> commands)
    {
        Action<string>? handler = Input.Input.CommandHandler;
        if (handler == null) return;
        foreach (string command in commands)
        {
            try
            {
                handler(command);
            }
            catch (Exception e) when (!RethrowErrors)
            {
                Log.Error($"command '{command}': {e}");
            }
        }
    }

    /// <summary>
    /// Starts the clocks of a new game from zero: game and real time, the tick count and the step phase, with
    /// pending calls and waits moved along. A game then sees the same times whatever ran before it in the process.
    /// </summary>
    public void RestartClocks()
    {
        Scheduler.Rebase();
        Time.GameTime = 0f;
        Time.RealtimeSinceStartup = 0f;
        m_Accumulator = 0;
        TickCount = 0;
    }

    /// <summary>The quit path: every component's quit notice, then <see cref="Quitting"/>. Runs once.</summary>
    public void Quit()
    {
        if (m_Quitted) return;
        m_Quitted = true;
        World.ForEachOnActiveObjects(static c => c.CallApplicationQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e) when (!RethrowErrors)
        {
            Log.Error($"quit: {e}");
        }
    }

    public void Dispose()
    {
        m_Sigterm?.Dispose();
        m_Sigint?.Dispose();
        Backend.Dispose();
        Physics.Dispose();
        Scheduler.Clear();
        if (s_Current == this) s_Current = null;
    }
}
