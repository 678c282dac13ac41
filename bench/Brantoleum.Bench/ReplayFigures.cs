using System.Diagnostics;
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Replay;

namespace Brantoleum.Bench;

/// <summary>
/// The figures of repeatable play: how fast a recorded game is verified (simulated seconds per wall second for a
/// game played from a full box), and what the physics engine's deterministic solver costs per step against its
/// regular one with a box of cubes.
/// </summary>
internal static class ReplayFigures
{
    /// <summary>Simulated seconds a wall second that verifying a replay should reach.</summary>
    public const double VerifyGoal = 100;

    /// <summary>Steps of the solver comparison, as in the figures the solver was chosen on.</summary>
    public const int SolverSteps = 4000;

    public sealed record Recorded(string File, long Ticks, double GameSeconds, int Resting);

    public sealed record Verified(double StepsPerSecond, double SimPerWall, bool Matches, long Ticks, double WallSeconds);

    public sealed record SolverRun(int Cubes, bool Deterministic, double Median, double P99, double Mean, double FallingMean, string Digest);

    /// <summary>The first steps, while the cubes fall and settle: every body awake.</summary>
    public const int FallingSteps = 500;

    /// <summary>The built-in player for <paramref name="seconds"/> from a full box, recorded to a replay file in a temporary folder.</summary>
    public static Recorded Record(float seconds, int seed)
    {
        Prefs.DeleteAll();
        DroppedBoard.Store(DroppedBoard.Cubes, seed);
        var backend = new HeadlessBackend();
        using var engine = new Engine(backend, new EngineOptions { Seed = seed });
        string folder = Directory.CreateTempSubdirectory("brantoleum-bench-replay-").FullName;
        using var recorder = new ReplayRecorder(engine, folder);
        GameScenes.Register();
        engine.LoadFirstScene(GameScenes.Physics);
        AutoPlayer.Create(seconds, backend.SetPointer);
        while (!engine.QuitRequested) engine.RunFrame();
        var resting = new List<MergeCube>();
        DroppedBoard.Resting(MainScript.Manager!._DC!, resting);
        engine.Quit();
        string file = recorder.LastFile ?? throw new InvalidOperationException("nothing was recorded");
        ReplayFile replay = ReplayFile.Load(file);
        return new Recorded(file, replay.TickCount, seconds, resting.Count);
    }

    /// <summary>Verifies the replay as <c>--verify</c> does, single- or multi-threaded physics.</summary>
    public static Verified Verify(string file, bool multiThreaded)
    {
        VerifyResult r = ReplayRunner.Verify(ReplayFile.Load(file), multiThreaded);
        return new Verified(r.TicksPerSecond, r.TicksPerSecond * Time.FixedDeltaTime, r.Matches, r.Ticks, r.WallSeconds);
    }

    /// <summary>
    /// <paramref name="cubes"/> unit cubes dropped into a box (9 × 9 floor) in rows, then <see cref="SolverSteps"/>
    /// steps of 0.02 s timed one by one; the digest of every cube's pose at the end shows whether the run repeats.
    /// </summary>
    public static SolverRun Solver(int cubes, bool deterministic)
    {
        var backend = new HeadlessBackend();
        using var engine = new Engine(backend, new EngineOptions { Seed = 3, DeterministicPhysics = deterministic });
        var bodies = new List<Rigidbody>(cubes);
        SceneManager.Register("pile", () =>
        {
            StaticBox(new Vector3(0, -0.2f, 0), new Vector3(9, 0.4f, 9));
            StaticBox(new Vector3(-4.7f, 6, 0), new Vector3(0.4f, 12, 9));
            StaticBox(new Vector3(4.7f, 6, 0), new Vector3(0.4f, 12, 9));
            StaticBox(new Vector3(0, 6, 4.7f), new Vector3(9, 12, 0.4f));
            StaticBox(new Vector3(0, 6, -4.7f), new Vector3(9, 12, 0.4f));
            for (int i = 0; i < cubes; i++)
            {
                var go = new GameObject("cube" + i) { Layer = MergeCube.LayerCube };
                int inRow = i % 49;
                go.Transform.LocalPosition = new Vector3(inRow % 7 * 1.2f - 3.6f + (i / 49 % 2) * 0.3f, 1 + i / 49 * 1.3f, inRow / 7 * 1.2f - 3.6f);
                go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.21f, 0);
                go.AddComponent(new BoxCollider { Size = new Vector3(0.98f) });
                bodies.Add(go.AddComponent(new Rigidbody { Mass = CubeTemplate.Mass }));
            }
        });
        engine.LoadFirstScene("pile");
        var times = new List<double>(SolverSteps);
        for (int s = 0; s < SolverSteps; s++)
        {
            engine.RunFrame();
            times.Add(Physics.LastStepSeconds * 1000);
        }
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        byte[] b = new byte[4];
        foreach (Rigidbody rb in bodies)
        {
            Vector3 p = rb.Transform.Position;
            Quaternion q = rb.Transform.Rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b, BitConverter.SingleToInt32Bits(f));
                hash.AppendData(b);
            }
        }
        return new SolverRun(cubes, deterministic, Stats.Median(times), Stats.Percentile(times, 0.99), times.Average(), times.Take(FallingSteps).Average(), Convert.ToHexStringLower(hash.GetHashAndReset())[..16]);
    }

    private static void StaticBox(Vector3 position, Vector3 size)
    {
        var go = new GameObject("wall");
        go.Transform.LocalPosition = position;
        go.AddComponent(new BoxCollider { Size = size });
    }
}
