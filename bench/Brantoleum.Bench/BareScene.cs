/*
 * Measures what drawing and simulating the dropped pile costs without the game around it. Run
 * opens the window first, since the shader, mesh and textures need its graphics context, then
 * fills a Jitter2 world from the same board record the game can load, steps it in fixed 0.02 s
 * steps and times the frames drawn after the warm-up. The bodies and their levels travel as two
 * parallel lists, so an entry leaves both at once. Matching cubes do not merge here, because no
 * game rules run. GameBench starts this in a child process and divides the game's figures by the
 * ones returned.
 */
using System.Diagnostics;
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Services;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using PlatformMesh = Brantoleum.Platform.Rendering.Mesh;
using World = Jitter2.World;

namespace Brantoleum.Bench;

/// <summary>
/// The yardstick of the window figures: the least a program needs to show the same pile. raylib and Jitter2 used
/// directly, the same window size and settings as the game (no multisampling, uncapped, single-threaded step), the
/// same rounded cube mesh (the one the game picks for the window's size) and box, one numbered texture per level and
/// a lit shader, one draw call per cube in the box,
/// nothing else on screen.
/// </summary>
internal static unsafe class BareScene
{
    /// <summary>
    /// The attribute and uniform names are the ones raylib looks up by default when it loads a
    /// shader, so DrawMesh fills mvp, matModel and matNormal unasked; renaming one would leave it
    /// unset. Position and normal go on in world space, where the light direction and viewPos are
    /// given as well.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Half the base colour is ambient and up to 0.85 of it diffuse, so a face turned from the
    /// light shows at 0.5 of its texture and one facing it at 1.35, clipped at white. The normal is
    /// normalized again because interpolation across a triangle shortens it. viewPos is not among
    /// the uniforms raylib sets itself, so Run sets it.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(vec3(0.4, 0.7, -0.6));
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + normalize(viewPos - fragPosition));
            // The power of 24 as products, as the game's shader computes it (pow() is log and exp on a software renderer).
            float c = max(dot(n, h), 0.0);
            float c2 = c * c, c4 = c2 * c2, c8 = c4 * c4;
            float highlight = diffuse > 0.0 ? 0.3 * (c8 * c8 * c8) : 0.0;
            finalColor = vec4(base.rgb * (vec3(0.5) + vec3(0.85) * diffuse) + vec3(highlight), base.a);
        }
        """;

    /// <summary>Height under which a cube that left the box is taken out of play.</summary>
    private const float HoleTop = -2f;

    /// <summary>Drops the dropped board's cubes into the box and draws them for <paramref name="seconds"/> after <paramref name="warmup"/>.</summary>
    public static WindowFigures.Run Run(double warmup, double seconds, int seed)
    {
        // The log level and the config flags act on InitWindow, so they have to be set before it.
        // No vsync or multisampling flag is given and no target frame rate is set, which leaves
        // the loop uncapped.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowFigures.Width, WindowFigures.Height, "bare scene");
        // Two substeps split the 0.02 s step into two of 0.01 s. Deactivation lets a settled pile
        // fall asleep, so the step gets cheaper as the cubes come to rest.
        var world = new World { SubstepCount = 2, SolverIterations = (8, 2), AllowDeactivation = true };
        Vector3 inner = PlayScene.BoxInnerSize(GameMode.modePhysics);
        BuildBox(world, inner);
        List<RigidBody> cubes = DropCubes(world, seed, out List<int> levels);

        Shader shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        int locView = Raylib.GetShaderLocation(shader, "viewPos");
        // The cube the game itself draws in a window of this size (the coarser one below its full-detail size).
        bool detailed = VeltoManager.SpecLevelFor(WindowFigures.Width, WindowFigures.Height, android: false, apiLevel: null) >= DotController.LowSpecLevel;
        Mesh mesh = Upload(PlayScene.CubeMesh(detailed));
        // One material for each level the record can hold: levels are drawn from 0 to 59, so the
        // modulo in the draw loop leaves them unchanged and merely keeps a higher level inside the
        // array. The materials share one shader and differ in their diffuse texture.
        var materials = new Material[60];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = shader;
            materials[i].Maps[(int)MaterialMapIndex.Diffuse].Texture = NumberTexture(i);
        }
        var camera = new Camera3D(new Vector3(0, 7, -20), new Vector3(0, 4.6f, 0), Vector3.UnitY, 50f, CameraProjection.Perspective);
        Vector3 viewPos = camera.Position;

        // Room for 20000 frames up front, so that the lists need not grow, and allocate, in the
        // middle of a measured frame until that many are stored.
        var frames = new List<double>(20000);
        var drawCpu = new List<double>(20000);
        var clock = Stopwatch.StartNew();
        double accumulator = 0, last = 0;
        int drawnSum = 0, drawnFrames = 0;
        TimeSpan cpuStart = default;
        double mainCpuStart = 0;
        long frameStart = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now > warmup + seconds) break;
            // The elapsed time is capped at a third of a second, so a stall cannot pile up steps
            // that make the next frame slower still. After a 2 s stall the accumulator holds
            // 0.333, the loop below runs 16 steps and about 0.013 s is carried to the next frame.
            accumulator = Math.Min(accumulator + (now - last), 1.0 / 3);
            last = now;
            while (accumulator >= 0.02)
            {
                world.Step(0.02f, false);
                accumulator -= 0.02;
            }

            Raylib.BeginDrawing();
            long drawStart = Stopwatch.GetTimestamp();
            Raylib.ClearBackground(new Color(150, 190, 230, 255));
            Raylib.BeginMode3D(camera);
            Raylib.SetShaderValue(shader, locView, viewPos, ShaderUniformDataType.Vec3);
            int drawn = 0;
            // Backwards, because RemoveAt shifts the entries behind i; those have been handled
            // already, so no cube is skipped.
            for (int i = cubes.Count - 1; i >= 0; i--)
            {
                RigidBody b = cubes[i];
                var p = new Vector3(b.Position.X, b.Position.Y, b.Position.Z);
                if (p.Y < HoleTop)
                {
                    // As in the game, a cube that fell out of the box leaves play once it is under the floor.
                    world.Remove(b);
                    cubes.RemoveAt(i);
                    levels.RemoveAt(i);
                    continue;
                }
                var q = new Quaternion(b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W);
                // System.Numerics multiplies row vectors, so the rotation stands first and the
                // translation second. raylib expects the layout for column vectors, hence the
                // transpose in the DrawMesh call; without it the translation would land in the
                // wrong row.
                Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
                Raylib.DrawMesh(mesh, materials[levels[i] % materials.Length], Matrix4x4.Transpose(m));
                drawn++;
            }
            Raylib.EndMode3D();
            // Flushes what raylib has batched, so that its cost falls inside the submission time
            // read on the next line. EndDrawing, with the buffer swap, stays outside that time but
            // inside the whole frame's.
            Rlgl.DrawRenderBatchActive();
            double submitted = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            Raylib.EndDrawing();

            long end = Stopwatch.GetTimestamp();
            // The processor-time baseline is taken once, at the end of the first frame past the
            // warm-up, while the list is still empty. It has to stand before the block that adds
            // to the list, or the condition would not hold any more.
            if (now >= warmup && frames.Count == 0)
            {
                cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                mainCpuStart = WindowFigures.MainThreadCpuSeconds();
            }
            if (now >= warmup)
            {
                frames.Add(Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds);
                drawCpu.Add(submitted);
                drawnSum += drawn;
                drawnFrames++;
            }
            // The next frame is counted from this one's end, so its time covers the physics steps
            // as well as the drawing, with no gap between frames.
            frameStart = end;
        }
        // Read before the window closes, so the teardown is not charged to the frames. The time
        // covers the process's threads together and can exceed the frame time; the divisor of at
        // least 1 covers a run with no measured frame.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, frames.Count);
        double mainCpuMs = (WindowFigures.MainThreadCpuSeconds() - mainCpuStart) * 1000 / Math.Max(1, frames.Count);
        if (Environment.GetEnvironmentVariable("BRANTOLEUM_BENCH_FRAMES") != null)
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"cpu a frame: process {cpuMs:F2} ms, main thread {mainCpuMs:F2} ms"));
        Raylib.CloseWindow();
        world.Dispose();
        // The NaN marks a figure this run does not measure. It survives the trip to the parent
        // because ChildRun's serializer options allow named floating-point literals; plain JSON
        // has no number for it.
        return new WindowFigures.Run(Stats.Median(frames), Stats.Percentile(frames, 0.99), frames.Count,
            double.NaN, Environment.WorkingSet / 1048576.0, drawnFrames > 0 ? (double)drawnSum / drawnFrames : 0, Stats.Median(drawCpu), CpuMs: cpuMs, MainCpuMs: mainCpuMs);
    }

    private static void BuildBox(World world, Vector3 inner)
    {
        // The walls lie outside the inner size, so the free space is exactly inner and the floor's
        // top is at y = 0. For an inner width of 7 a side wall is centred at 3.7 and reaches from
        // 3.5 to 3.9. The side walls and the floor extend over the corners, so the front and back
        // walls need just the inner width. There is no lid: the cubes fall in from above.
        const float t = 0.4f;
        Static(world, new Vector3(0, -t / 2, 0), new Vector3(inner.X + 2 * t, t, inner.Z + 2 * t));
        Static(world, new Vector3(-(inner.X + t) / 2, inner.Y / 2, 0), new Vector3(t, inner.Y, inner.Z + 2 * t));
        Static(world, new Vector3((inner.X + t) / 2, inner.Y / 2, 0), new Vector3(t, inner.Y, inner.Z + 2 * t));
        Static(world, new Vector3(0, inner.Y / 2, (inner.Z + t) / 2), new Vector3(inner.X, inner.Y, t));
        Static(world, new Vector3(0, inner.Y / 2, -(inner.Z + t) / 2), new Vector3(inner.X, inner.Y, t));
    }

    private static void Static(World world, Vector3 center, Vector3 size)
    {
        RigidBody body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = new JVector(center.X, center.Y, center.Z);
        body.MotionType = MotionType.Static;
    }

    private static List<RigidBody> DropCubes(World world, int seed, out List<int> levels)
    {
        // Reads the fields in the order DroppedBoard.Record writes them: a version byte, passed
        // over here, then level, position and rotation for each cube until the end marker stands
        // where a level would. The same seed therefore gives the game and this scene the same
        // starting pile.
        var reader = new BoardRecordReader(Convert.FromBase64String(DroppedBoard.Record(DroppedBoard.Cubes, seed)));
        reader.ReadByte();
        var cubes = new List<RigidBody>(DroppedBoard.Cubes);
        levels = new List<int>(DroppedBoard.Cubes);
        for (byte level = reader.ReadByte(); level != BoardRecord.EndMarker; level = reader.ReadByte())
        {
            Vector3 p = reader.ReadVector3();
            Quaternion q = reader.ReadQuaternion();
            RigidBody body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            body.SetMassInertia(2f);
            body.Friction = 0.4f;
            body.Restitution = 0.05f;
            cubes.Add(body);
            levels.Add(level);
        }
        return cubes;
    }

    private static Mesh Upload(PlatformMesh src)
    {
        // Copies the mesh into raylib's own unmanaged memory as flat arrays, three floats a
        // position or normal and two a texture coordinate, and uploads it as static buffers.
        // Vertex i starts at i * 3, or i * 2 for the coordinates, whose V is flipped (0.25 becomes
        // 0.75). Indices are 16-bit, so the mesh may have at most 65536 vertices.
        int n = src.Vertices.Length, ni = src.Indices.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = ni / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ni * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            mesh.Vertices[i * 3] = src.Vertices[i].X; mesh.Vertices[i * 3 + 1] = src.Vertices[i].Y; mesh.Vertices[i * 3 + 2] = src.Vertices[i].Z;
            mesh.Normals[i * 3] = src.Normals[i].X; mesh.Normals[i * 3 + 1] = src.Normals[i].Y; mesh.Normals[i * 3 + 2] = src.Normals[i].Z;
            mesh.TexCoords[i * 2] = src.Uvs[i].X; mesh.TexCoords[i * 2 + 1] = 1 - src.Uvs[i].Y;
        }
        for (int i = 0; i < ni; i++) mesh.Indices[i] = src.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D NumberTexture(int level)
    {
        // The hue moves on by 37 degrees a level and wraps at 360, which sets neighbouring levels
        // apart: level 9 gets 333, level 10 gets 10. The font shrinks with the caption's length so
        // that longer ones still fit the 256-pixel square.
        Image img = Raylib.GenImageColor(256, 256, Raylib.ColorFromHSV(level * 37 % 360, 0.6f, 0.95f));
        string caption = GameDefine.GetLevelString(level);
        int size = caption.Length <= 2 ? 120 : caption.Length == 3 ? 90 : 64;
        int width = Raylib.MeasureText(caption, size);
        Raylib.ImageDrawText(ref img, caption, (256 - width) / 2, (256 - size) / 2, size, Color.White);
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        // The mipmaps have to exist before the trilinear filter, which blends between them. The
        // image can be unloaded afterwards, as the texture holds its own copy on the graphics
        // side.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.UnloadImage(img);
        return tex;
    }
}
