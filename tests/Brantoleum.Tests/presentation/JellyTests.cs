/*
 * Checks the spring effect that makes a cube's mesh wobble when the cube moves. The Cube helper
 * loads a scene with one cube on a shared mesh and returns its effect; the tests then move the
 * transform, step frames and compare WorkVertexArray, the deformed vertices, with SrcVertexArray,
 * the shape at rest. Other tests call the preset, distance and sleep methods directly. The mesh is
 * shared by all tests here, so each effect must deform a working mesh of its own and leave the
 * shared one as it was.
 */
using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using RubberType = Brantoleum.Presentation.veltoRubberEffect.RubberType;

namespace Brantoleum.Tests.Presentation;

/// <summary>The jelly springs: rest and sleep, the deformation's top-to-bottom weight, settling, presets.</summary>
[Collection("Engine")]
public class JellyTests
{
    /// <summary>
    /// Three frames without a move are enough to fall asleep. After that the vertex revision must
    /// stand still for 20 frames, which shows that the working mesh is not written again even with
    /// unchanged values.
    /// </summary>
    [Fact]
    public void ACubeThatNeverMovesKeepsItsShapeSleepsAndThenDoesNoWork()
    {
        using var game = new HeadlessGame();
        veltoRubberEffect jelly = Cube(game, new Vector3(0, 0.5f, 0));
        game.Frames(3);
        Assert.True(jelly.IsSleep);
        Assert.Equal(jelly.SrcVertexArray!, jelly.WorkVertexArray!);

        int revision = jelly.WorkingMesh!.VertexRevision;
        game.Frames(20);
        Assert.Equal(revision, jelly.WorkingMesh.VertexRevision); // no pass, no upload
        Assert.NotSame(SharedMesh, jelly.WorkingMesh); // the shared mesh is never deformed
        Assert.Equal(SharedMesh.Vertices, jelly.SrcVertexArray!);
    }

    /// <summary>
    /// The cube moves 0.08 a frame for 15 frames, 1.2 in all, and is compared with its rest shape
    /// after each one. Vertices on the lowest level must not move at all, while those on the
    /// highest must lag visibly.
    /// </summary>
    [Fact]
    public void AMovedCubeDeformsAtTheTopNotAtTheBottomThenSettlesBack()
    {
        using var game = new HeadlessGame();
        veltoRubberEffect jelly = Cube(game, new Vector3(0, 0.5f, 0));
        game.Frames(3);
        // These are heights of the rest shape in the mesh's own space. The loop compares against
        // them with ==, which is exact here because both sides come from the same array.
        float bottom = jelly.SrcVertexArray!.Min(v => v.Y), top = jelly.SrcVertexArray!.Max(v => v.Y);
        float largestTop = 0f;
        for (int step = 0; step < 15; step++)
        {
            jelly.Transform.Position += new Vector3(0.08f, 0, 0);
            game.Frames(1);
            for (int i = 0; i < jelly.VertexRubberCount; i++)
            {
                Vector3 rest = jelly.SrcVertexArray![i], now = jelly.WorkVertexArray![i];
                if (rest.Y == bottom) Assert.Equal(rest, now);
                if (rest.Y == top) largestTop = MathF.Max(largestTop, Vector3.Distance(rest, now));
            }
        }
        Assert.False(jelly.IsSleep);
        Assert.InRange(largestTop, 0.02f, 0.5f); // lags behind the move, scaled by the intensity

        int steps = game.RunUntil(() => jelly.IsSleep, 500);
        // The lower bound of 1 shows the effect was still awake when the cube stopped. The wait
        // may run to 500, so a slow settling fails here with its real step count.
        Assert.InRange(steps, 1, 150); // settled within three seconds of physics steps
        // The match is exact, so falling asleep has to leave the rest vertices themselves and not
        // values close to them.
        Assert.Equal(jelly.SrcVertexArray, jelly.WorkVertexArray!);
    }

    [Fact]
    public void WithNoIntensityTheSpringsRunButTheMeshKeepsItsShape()
    {
        using var game = new HeadlessGame();
        // The Custom preset is needed here, because a named preset would write its own intensity
        // over the zero.
        veltoRubberEffect jelly = Cube(game, Vector3.Zero, () => new veltoRubberEffect { Presets = RubberType.Custom, EffectIntensity = 0f });
        game.Frames(2);
        for (int step = 0; step < 10; step++)
        {
            jelly.Transform.Position += new Vector3(0, 0.1f, 0);
            game.Frames(1);
            Assert.Equal(jelly.SrcVertexArray!, jelly.WorkVertexArray!);
        }
        // An unchanged mesh could also mean that nothing ran, so at least one spring must be
        // awake.
        Assert.Contains(jelly.VertexRubberArray!, s => !s.IsSleep);
    }

    /// <summary>
    /// The test compares squares: 0.0099 gives 0.00009801, below 0.0001 and so no move, while
    /// 0.0101 gives 0.00010201 and counts as one. positionEqual answers the opposite question,
    /// hence the negation.
    /// </summary>
    [Theory]
    [InlineData(0.005f, false)]
    [InlineData(0.0099f, false)]
    [InlineData(0.0101f, true)] // 0.01f itself squares to just under 0.0001f in single precision
    [InlineData(0.2f, true)]
    public void AMoveIsASquaredDistanceOfAtLeastOneTenThousandth(float distance, bool moved)
    {
        using var game = new HeadlessGame();
        veltoRubberEffect jelly = Cube(game, Vector3.Zero);
        jelly.last_world_position = Vector3.Zero;
        Assert.Equal(!moved, jelly.positionEqual(new Vector3(0, 0, distance)));
    }

    /// <summary>
    /// Each case starts from the same typed values, 1.5, 0.7, 3 and -2. A named preset replaces all
    /// four. Custom keeps 0.7 and 3, cuts the intensity 1.5 down to 1 and lifts the stiffness -2 to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(RubberType.RubberDuck, 1.0f, 0.85f, 2.0f, 0.5f)]
    [InlineData(RubberType.HardRubber, 0.5f, 0.9f, 8.0f, 0.5f)]
    [InlineData(RubberType.Jelly, 1.0f, 0.95f, 1.0f, 0.95f)]
    [InlineData(RubberType.SoftCube, 0.5f, 0.85f, 2.0f, 0.6f)]
    [InlineData(RubberType.SoftLatex, 1.0f, 0.25f, 0.9f, 0.3f)]
    [InlineData(RubberType.Custom, 1.0f, 0.7f, 3.0f, 0.0f)] // typed values kept, bounded
    public void PresetsWriteTheirValuesAndCustomKeepsTheTypedOnesBounded(RubberType preset, float intensity, float damping, float mass, float stiffness)
    {
        var jelly = new veltoRubberEffect { Presets = preset, EffectIntensity = 1.5f, Damping = 0.7f, Mass = 3f, Stiffness = -2f };
        jelly.checkPreset();
        Assert.Equal((intensity, damping, mass, stiffness), (jelly.EffectIntensity, jelly.Damping, jelly.Mass, jelly.Stiffness));
    }

    /// <summary>
    /// Sleep is called while the scene is still being built, so the effect is disabled before it
    /// has made any springs. WakeUp must then make them itself, at the place where the cube is by
    /// that time.
    /// </summary>
    [Fact]
    public void SleepBeforeStartLeavesTheSpringsToWakeUp()
    {
        using var game = new HeadlessGame();
        veltoRubberEffect? jelly = null;
        game.Load("jelly", () =>
        {
            var go = new GameObject("cube");
            go.AddComponent(new MeshRenderer { Mesh = SharedMesh });
            jelly = go.AddComponent(new veltoRubberEffect());
            jelly.Sleep();
        });
        Assert.Equal((true, false, 0), (jelly!.IsSleep, jelly.Enabled, jelly.VertexRubberCount));

        jelly.Transform.Position = new Vector3(2, 0, 0);
        jelly.WakeUp();
        Assert.Equal((false, true, SharedMesh.Vertices.Length), (jelly.IsSleep, jelly.Enabled, jelly.VertexRubberCount));
        Assert.Equal(new Vector3(2, 0, 0), jelly.last_world_position);
        // Spring positions are in world space: vertex 0 plus the cube's offset of (2, 0, 0).
        // Springs placed around the origin would start out stretched by the whole move.
        Assert.Equal(SharedMesh.Vertices[0] + new Vector3(2, 0, 0), jelly.VertexRubberArray![0].pos);
    }

    /// <summary>
    /// Only the first cube moves, 0.08 a frame for ten frames. The second must keep its rest shape
    /// exactly, which would fail if the two wrote to one working mesh.
    /// </summary>
    [Fact]
    public void CubesOnOneMeshWobbleApartAndEachMakesItsOwnWorkingMesh()
    {
        using var game = new HeadlessGame();
        var jellies = new List<veltoRubberEffect>();
        game.Load("jelly", () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var go = new GameObject("cube");
                go.Transform.Position = new Vector3(2 * i, 0.5f, 0);
                go.AddComponent(new MeshRenderer { Mesh = SharedMesh });
                jellies.Add(go.AddComponent(new veltoRubberEffect()));
            }
        });
        game.Frames(3);
        (veltoRubberEffect moved, veltoRubberEffect still) = (jellies[0], jellies[1]);
        for (int step = 0; step < 10; step++)
        {
            moved.Transform.Position += new Vector3(0.08f, 0, 0);
            game.Frames(1);
        }
        Assert.NotEqual(moved.SrcVertexArray!, moved.WorkVertexArray!);
        Assert.Equal(still.SrcVertexArray!, still.WorkVertexArray!);
        Assert.Equal(SharedMesh.Vertices, moved.SrcVertexArray!);
        Assert.Equal(SharedMesh.Vertices, still.SrcVertexArray!);
        Assert.NotSame(moved.WorkingMesh, still.WorkingMesh);
    }

    private static readonly Mesh SharedMesh = MeshFactory.RoundedCube(0.98f, 0.12f, 4);

    /// <summary>
    /// The component comes from a factory so that it is made inside the scene's build step; without
    /// one a default effect is used. Load runs that step before it returns, so jelly is set by the
    /// time it is handed back.
    /// </summary>
    private static veltoRubberEffect Cube(HeadlessGame game, Vector3 at, Func<veltoRubberEffect>? make = null)
    {
        veltoRubberEffect? jelly = null;
        game.Load("jelly", () =>
        {
            var go = new GameObject("cube");
            go.Transform.Position = at;
            go.AddComponent(new MeshRenderer { Mesh = SharedMesh });
            jelly = go.AddComponent(make?.Invoke() ?? new veltoRubberEffect());
        });
        return jelly!;
    }
}
