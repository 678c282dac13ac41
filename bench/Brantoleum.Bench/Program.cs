using System.Diagnostics;
using System.Numerics;
using Brantoleum;
using Brantoleum.Game;
using Brantoleum.Platform;

// Headless figures of the play field: how fast the built-in player's game runs, what one physics step costs with
// a full box at rest, and what steady play allocates per frame.
//   dotnet run -c Release --project bench/Brantoleum.Bench [-- --minutes 10]
float minutes = args.Length == 2 && args[0] == "--minutes" ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f;

Prefs.DeleteAll();
Console.WriteLine($"scripted play, {minutes:0.#} minutes of game time (gamePhysics, headless, one physics step per frame)");
Play(minutes * 60f);
foreach (int n in (int[])[147, 255])
    Pile(n);

static void Play(float seconds)
{
    var backend = new HeadlessBackend();
    using var engine = new Engine(backend, new EngineOptions { Seed = 11 });
    GameScenes.Register();
    engine.LoadFirstScene(GameScenes.Physics);
    AutoPlayer player = AutoPlayer.Create(seconds, backend.SetPointer);

    var frameTimes = new List<double>(40000);
    long allocStart = 0;
    int allocFrames = 0;
    var wall = Stopwatch.StartNew();
    while (!engine.QuitRequested)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (Time.FrameCount == 3000) allocStart = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrame();
        if (Time.FrameCount > 3000) allocFrames++;
        frameTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
    double wallSeconds = wall.Elapsed.TotalSeconds;
    engine.Quit();
    Console.WriteLine($"  simulated seconds per wall second: {seconds / wallSeconds:F1} ({wallSeconds:F1} s wall)");
    Console.WriteLine($"  frame (one step + game work): median {Percentile(frameTimes, 0.5):F3} ms, p99 {Percentile(frameTimes, 0.99):F3} ms");
    Console.WriteLine($"  allocated per frame in steady play (after frame 3000): {(double)allocated / Math.Max(1, allocFrames):F0} bytes");
}

// A box of cubes of alternating levels (no equal neighbours), first awake while it settles, then at rest.
static void Pile(int count)
{
    var backend = new HeadlessBackend();
    using var engine = new Engine(backend, new EngineOptions { Seed = 3 });
    SceneManager.Register("pile", () => { });
    engine.LoadFirstScene("pile");
    PlayScene.SetLayerMatrix();
    var box = new GameObject("Box");
    StaticBox(box, new Vector3(0, -0.2f, 0), new Vector3(9, 0.4f, 9));
    StaticBox(box, new Vector3(-4.1f, 4, 0), new Vector3(0.4f, 8, 9));
    StaticBox(box, new Vector3(4.1f, 4, 0), new Vector3(0.4f, 8, 9));
    StaticBox(box, new Vector3(0, 4, 4.1f), new Vector3(9, 8, 0.4f));
    StaticBox(box, new Vector3(0, 4, -4.1f), new Vector3(9, 8, 0.4f));
    var template = new CubeTemplate("Cube", MeshFactory.Box(new Vector3(0.98f)));
    for (int i = 0; i < count; i++)
    {
        int x = i % 7, z = i / 7 % 7, layer = i / 49;
        MergeCube cube = template.Instantiate(box.Transform, i);
        cube.Init();
        var w = new BoardRecordWriter();
        w.WriteVector3(new Vector3(x - 3f, 0.5f + layer * 1.001f, z - 3f) * new Vector3(1.05f, 1, 1.05f));
        w.WriteQuaternion(Quaternion.Identity);
        cube.Load((x + 7 * z + 49 * layer) % 89, new BoardRecordReader(w.Buffer[..w.Length].ToArray()));
    }
    var awake = Measure(engine, 150);
    engine.RunFrame();
    for (int i = 0; i < 350; i++) engine.RunFrame();
    var rest = Measure(engine, 500);
    Console.WriteLine($"{count} cubes: step while settling median {Percentile(awake, 0.5):F3} ms p99 {Percentile(awake, 0.99):F3} ms; at rest median {Percentile(rest, 0.5):F3} ms p99 {Percentile(rest, 0.99):F3} ms");
}

static List<double> Measure(Engine engine, int frames)
{
    var times = new List<double>(frames);
    for (int i = 0; i < frames; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        engine.RunFrame();
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    return times;
}

static void StaticBox(GameObject parent, Vector3 center, Vector3 size)
{
    var go = new GameObject("Wall", parent.Transform);
    go.Transform.LocalPosition = center;
    go.AddComponent(new BoxCollider { Size = size });
}

static double Percentile(List<double> values, double p)
{
    var sorted = values.ToArray();
    Array.Sort(sorted);
    return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
