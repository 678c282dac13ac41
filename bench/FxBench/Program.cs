using System.Diagnostics;
using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using EffectType = Brantoleum.Presentation.GameEffectType.EffectType;

// What the presentation costs: the jelly deformation per physics step for a full pool of cubes, awake and
// asleep, with the vertex upload in a real window; and ten particle effects playing at once in the window.
//   dotnet run -c Release --project bench/FxBench        (needs a display: bench/run.sh fx uses xvfb-run)
const int Cubes = 147;
Mesh cubeMesh = MeshFactory.RoundedCube(0.98f, 0.12f, 4);

Console.WriteLine($"jelly, {Cubes} cubes of {cubeMesh.Vertices.Length} vertices (headless, one physics step = one pass per cube)");
using (var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 }))
{
    veltoRubberEffect[] jelly = [];
    SceneManager.Register("pile", () => jelly = BuildPile(cubeMesh));
    engine.LoadFirstScene("pile");
    for (int i = 0; i < 20; i++) engine.RunFrame();
    List<double> awake = new(400), asleep = new(400);
    long alloc0 = 0;
    for (int step = -300; step < 400; step++)
    {
        if (step == 0) alloc0 = GC.GetAllocatedBytesForCurrentThread(); // the steps before warm the code up
        // Every cube moves a little each step, so every spring stays awake.
        float dx = 0.05f * MathF.Sin(step * 0.3f);
        foreach (veltoRubberEffect j in jelly) j.Transform.Position += new Vector3(dx, 0, 0);
        double ms = Time(() => { foreach (veltoRubberEffect j in jelly) j.PhysicsStep(); });
        if (step >= 0) awake.Add(ms);
    }
    long allocAwake = GC.GetAllocatedBytesForCurrentThread() - alloc0;
    for (int step = 0; step < 300 && !Array.TrueForAll(jelly, j => j.IsSleep); step++)
        foreach (veltoRubberEffect j in jelly) j.PhysicsStep();
    for (int step = 0; step < 400; step++)
        asleep.Add(Time(() => { foreach (veltoRubberEffect j in jelly) j.PhysicsStep(); }));
    Console.WriteLine($"  awake:    median {Percentile(awake, 0.5):F3} ms, p99 {Percentile(awake, 0.99):F3} ms per step ({allocAwake / 400.0:F0} bytes allocated per step)");
    Console.WriteLine($"  sleeping: median {Percentile(asleep, 0.5) * 1000:F1} µs, p99 {Percentile(asleep, 0.99) * 1000:F1} µs per step (all asleep: {Array.TrueForAll(jelly, j => j.IsSleep)})");
}

using (var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, VSync = false, Audio = false })))
{
    var backend = (RaylibBackend)engine.Backend;
    veltoRubberEffect[] jelly = [];
    SceneManager.Register("bench", () =>
    {
        Camera();
        jelly = BuildPile(cubeMesh);
        EffectLibrary.Build(new Vector3(0, 5, 0));
    });
    engine.LoadFirstScene("bench");
    for (int i = 0; i < 30; i++) engine.RunFrame();

    // The upload: the same frame drawn with every cube's vertices changed, and with none changed.
    List<double> dirty = new(1000), clean = new(1000);
    for (int i = 0; i < 2000; i++)
    {
        bool change = i % 2 == 0;
        if (change) foreach (veltoRubberEffect j in jelly) j.WorkingMesh!.MarkVerticesDirty();
        engine.RunFrame();
        (change ? dirty : clean).Add(backend.LastDrawSeconds * 1000);
    }
    Console.WriteLine($"jelly vertex upload in the window, {Cubes} cubes: {Percentile(dirty, 0.5) - Percentile(clean, 0.5):F3} ms per frame (median draw {Percentile(dirty, 0.5):F3} ms changed, {Percentile(clean, 0.5):F3} ms unchanged); tenth percentiles {Percentile(dirty, 0.1) - Percentile(clean, 0.1):F3} ms");

    // Ten effects kept playing. Their particle work is timed directly; their drawing by frames drawn alternately
    // with and without them (the effects' layer culled), so a busy machine slows both alike.
    EffectManager fx = EffectManager.Manager;
    EffectType[] kinds = [EffectType.upeffect, EffectType.upeffect2, EffectType.upeffect3, EffectType.powerdrop, EffectType.upeffect, EffectType.upeffect2, EffectType.upeffect3, EffectType.powerdrop, EffectType.upeffect3, EffectType.upeffect3];
    var active = new GameEffectType?[kinds.Length];
    var systems = new List<ParticleSystem>();
    Brantoleum.Platform.Rendering.Camera cam = Brantoleum.Platform.Rendering.Camera.Main!;
    const int EffectLayer = 5;
    List<double> simulate = new(1200), shown = new(600), hidden = new(600);
    Brantoleum.Platform.Core.Time.TimeScale = 0f;
    int live = 0, particles = 0;
    for (int i = 0; i < 1300; i++)
    {
        for (int k = 0; k < kinds.Length; k++)
        {
            if (active[k] is { IsBusy: true } e && e.Ps!.IsAlive()) continue;
            active[k]?.Hide(); // game time stands still here, so its own alive check never comes
            active[k] = fx.GetEffect(kinds[k]);
            foreach (GameObject go in All(active[k]!.GameObject)) go.Layer = EffectLayer;
            active[k]!.Play(new Vector3(-3 + k * 0.7f, 2 + k % 3, 0));
        }
        systems.Clear();
        int count = 0;
        foreach (GameEffectType? e in active)
        {
            if (e == null) continue;
            e.GameObject.GetComponentsInChildren(systems);
        }
        foreach (ParticleSystem ps in systems) count += ps.ParticleCount;
        particles = Math.Max(particles, count);
        live = Math.Max(live, Count(active));
        // The particle work of one frame, done here and timed: game time stands still, so the frame's own update
        // does none of it again.
        simulate.Add(Time(() => { foreach (ParticleSystem ps in systems) ps.Simulate(1f / 60f); }));
        bool draw = i % 2 == 0;
        cam.CullingMask = draw ? ~0 : ~(1 << EffectLayer);
        long t0 = Stopwatch.GetTimestamp();
        engine.RunFrame();
        if (i >= 100) (draw ? shown : hidden).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    cam.CullingMask = ~0;
    Brantoleum.Platform.Core.Time.TimeScale = 1f;
    double sim = Percentile(simulate, 0.5), drawCost = Percentile(shown, 0.5) - Percentile(hidden, 0.5);
    Console.WriteLine($"ten effects at once in the window ({live} busy, up to {particles} particles, {fx.PoolList.Count} copies in the pool):");
    Console.WriteLine($"  particle work {sim:F3} ms + drawing {drawCost:F3} ms = {sim + drawCost:F3} ms per frame (median frames {Percentile(shown, 0.5):F3} ms drawn, {Percentile(hidden, 0.5):F3} ms culled)");
}

static List<GameObject> All(GameObject go)
{
    var l = new List<GameObject> { go };
    foreach (Transform t in go.Transform.Children) l.AddRange(All(t.GameObject));
    return l;
}

static int Count(GameEffectType?[] effects)
{
    int n = 0;
    foreach (GameEffectType? e in effects) if (e is { IsBusy: true }) n++;
    return n;
}

static void Camera()
{
    var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
    cam.Transform.Position = new Vector3(0, 4, -16);
    cam.AddComponent(new Camera { FieldOfView = 50 });
    new GameObject("Light").AddComponent<DirectionalLight>().Transform.LocalEulerAngles = new Vector3(45, 30, 0);
}

// Seven columns of 21 cubes, each with its own jelly, as a full pool in the box.
static veltoRubberEffect[] BuildPile(Mesh mesh)
{
    var result = new veltoRubberEffect[147];
    var material = new Material(Color.FromHex("#FF9F5A"));
    for (int i = 0; i < result.Length; i++)
    {
        var go = new GameObject($"cube {i}");
        go.Transform.Position = new Vector3(i % 7 - 3, 0.5f + i / 7 % 21 * 1.0f, 0) * new Vector3(1.02f, 0.5f, 1);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        result[i] = go.AddComponent(new veltoRubberEffect());
    }
    return result;
}

static double Time(Action a)
{
    long t0 = Stopwatch.GetTimestamp();
    a();
    return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}

static double Percentile(List<double> values, double p)
{
    var sorted = values.ToArray();
    Array.Sort(sorted);
    return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
