using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Makes a cube's mesh wobble like jelly when the cube moves: every vertex hangs on a damped spring in world space
/// that lags behind and catches up over the next physics steps; the lag shows most at the top of the mesh and not at
/// all at its bottom. Settled springs sleep, and a cube whose springs all sleep does no work until it moves again.
/// Visual only: it never touches the cube's body.
/// </summary>
public sealed class veltoRubberEffect : Component
{
    /// <summary>Ready-made settings; <see cref="Custom"/> keeps the values set on the component.</summary>
    public enum RubberType
    {
        Custom = 0,
        RubberDuck = 1,
        HardRubber = 2,
        Jelly = 3,
        SoftCube = 4,
        SoftLatex = 5,
    }

    /// <summary>Squared distance from the last recorded position below which the object has not moved.</summary>
    public const float MoveLimitSqr = 0.0001f;

    private RubberType m_Presets = RubberType.SoftCube;
    private float m_EffectIntensity = 0.5f;
    private float m_Damping = 0.85f;
    private float m_Mass = 2f;
    private float m_Stiffness = 0.6f;

    /// <summary>The springs: one per distinct rest position. Vertices that share a position (the seams between a
    /// mesh's faces) would get springs with the same inputs and so the same motion, so they share one.</summary>
    private VertexRubber[]? m_VertexRubberArray;

    /// <summary>The spring of each vertex, an index into <see cref="m_VertexRubberArray"/>.</summary>
    private int[]? m_SpringOfVertex;
    private MeshRenderer? m_Renderer;
    private Transform? m_TM;

    /// <summary>The settings to start from; <see cref="checkPreset"/> may overwrite the values below with the preset's.</summary>
    public RubberType Presets { get => m_Presets; init => m_Presets = value; }
    public float EffectIntensity { get => m_EffectIntensity; init => m_EffectIntensity = value; }
    public float Damping { get => m_Damping; init => m_Damping = value; }
    public float Mass { get => m_Mass; init => m_Mass = value; }
    public float Stiffness { get => m_Stiffness; init => m_Stiffness = value; }

    public Mesh? WorkingMesh { get; private set; }
    public Vector3[]? SrcVertexArray { get; private set; }

    /// <summary>The deformed vertices, local space: the working mesh's own vertex array, written every pass.</summary>
    public Vector3[]? WorkVertexArray { get; private set; }

    internal VertexRubber[]? VertexRubberArray => m_VertexRubberArray;
    public bool IsSleep { get; private set; } = true;

    /// <summary>Where the object was at the last pass; a move is measured from here.</summary>
    public Vector3 last_world_position { get; internal set; }
    public int VertexRubberCount { get; private set; }

    // The first vertex of each spring, and how many vertices it carries.
    private int[]? m_SpringVertex;
    private int[]? m_SpringShare;

    // The renderer's world bounding box as the last pass left it (y only is read).
    private float m_BoundsMinY, m_BoundsMaxY;
    private Vector3 m_LocalMin, m_LocalMax;

    /// <summary>Writes the preset's values (for presets 1 to 5) and bounds mass, stiffness and intensity.</summary>
    public void checkPreset()
    {
        switch (m_Presets)
        {
            case RubberType.RubberDuck: Set(1.0f, 0.85f, 2.0f, 0.5f); break;
            case RubberType.HardRubber: Set(0.5f, 0.9f, 8.0f, 0.5f); break;
            case RubberType.Jelly: Set(1.0f, 0.95f, 1.0f, 0.95f); break;
            case RubberType.SoftCube: Set(0.5f, 0.85f, 2.0f, 0.6f); break;
            case RubberType.SoftLatex: Set(1.0f, 0.25f, 0.9f, 0.3f); break;
        }
        m_Mass = MathF.Max(m_Mass, 0f);
        m_Stiffness = MathF.Max(m_Stiffness, 0f);
        m_EffectIntensity = MathUtil.Clamp01(m_EffectIntensity);
    }

    private void Set(float intensity, float damping, float mass, float stiffness)
    {
        m_EffectIntensity = intensity;
        m_Damping = damping;
        m_Mass = mass;
        m_Stiffness = stiffness;
    }

    /// <summary>Builds the private working mesh and one spring per vertex at its world rest position.</summary>
    public void Init()
    {
        m_TM = Transform;
        checkPreset();
        m_Renderer = GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"jelly on '{GameObject.Name}' has no mesh renderer");
        Mesh shared = m_Renderer.Mesh ?? throw new InvalidOperationException($"jelly on '{GameObject.Name}' has no mesh");
        RestShape rest = RestShape.Of(shared);
        SrcVertexArray = rest.Vertices;
        // Only the positions move: the working mesh has its own vertices and shares the rest, which nothing writes.
        WorkingMesh = new Mesh
        {
            Vertices = (Vector3[])shared.Vertices.Clone(), Normals = shared.Normals, Uvs = shared.Uvs, Colors = shared.Colors,
            Indices = shared.Indices,
        };
        m_Renderer.Mesh = WorkingMesh;
        WorkVertexArray = WorkingMesh.Vertices;
        VertexRubberCount = SrcVertexArray.Length;
        m_SpringOfVertex = rest.SpringOfVertex;
        m_SpringVertex = rest.SpringVertex;
        m_SpringShare = rest.SpringShare;
        m_VertexRubberArray = new VertexRubber[m_SpringVertex.Length];
        Matrix4x4 toWorld = m_TM.LocalToWorldMatrix;
        // A mass of 0 would make the springs' inverse mass infinite; the presets never give one.
        float mass = m_Mass > 0f ? m_Mass : 1e-3f;
        for (int k = 0; k < m_SpringVertex.Length; k++)
            m_VertexRubberArray[k] = new VertexRubber(Vector3.Transform(SrcVertexArray[m_SpringVertex[k]], toWorld), mass, m_Stiffness, m_Damping);
        m_LocalMin = rest.Min;
        m_LocalMax = rest.Max;
        UpdateWorldBounds(toWorld);
    }

    /// <summary>
    /// What every jelly on one shared mesh has alike, made once per mesh and only read afterwards: the rest
    /// vertices, the springs (one per distinct rest position) with the vertices they carry, and the rest bounds.
    /// The pool's cubes share their template's mesh, so a cube's first use makes only its own mesh and springs.
    /// </summary>
    private sealed class RestShape
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, RestShape> s_Shapes = new();

        public required Vector3[] Vertices { get; init; }
        public required Vector3[] Source { get; init; }
        public required int[] SpringOfVertex { get; init; }
        public required int[] SpringVertex { get; init; }
        public required int[] SpringShare { get; init; }
        public Vector3 Min { get; init; }
        public Vector3 Max { get; init; }

        // A mesh given new vertices since gets its shape made anew.
        public static RestShape Of(Mesh shared)
        {
            if (s_Shapes.TryGetValue(shared, out RestShape? known) && ReferenceEquals(known.Source, shared.Vertices)) return known;
            RestShape made = Make(shared.Vertices);
            s_Shapes.AddOrUpdate(shared, made);
            return made;
        }

        private static RestShape Make(Vector3[] source)
        {
            var vertices = (Vector3[])source.Clone();
            int n = vertices.Length;
            var springOfVertex = new int[n];
            var springOf = new Dictionary<Vector3, int>(n);
            var firstVertex = new List<int>(n);
            for (int i = 0; i < n; i++)
            {
                if (!springOf.TryGetValue(vertices[i], out int k))
                {
                    k = firstVertex.Count;
                    springOf.Add(vertices[i], k);
                    firstVertex.Add(i);
                }
                springOfVertex[i] = k;
            }
            var share = new int[firstVertex.Count];
            foreach (int k in springOfVertex) share[k]++;
            LocalBounds(vertices, out Vector3 min, out Vector3 max);
            return new RestShape
            {
                Vertices = vertices, Source = source, SpringOfVertex = springOfVertex, SpringVertex = [.. firstVertex],
                SpringShare = share, Min = min, Max = max,
            };
        }
    }

    protected override void Start()
    {
        if (VertexRubberCount <= 0) Init();
        IsSleep = false;
    }

    protected override void FixedUpdate() => PhysicsStep();

    /// <summary>One physics step's work: nothing for a settled cube that has not moved, else a deformation pass.</summary>
    public void PhysicsStep()
    {
        Vector3 now = m_TM!.Position;
        if (positionEqual(now))
        {
            if (IsSleep) return;
            if (modifyVertex() == VertexRubberCount) IsSleep = true;
            return;
        }
        last_world_position = now;
        IsSleep = false;
        VertexRubber[] springs = m_VertexRubberArray!;
        for (int i = 0; i < springs.Length; i++) springs[i].IsSleep = false;
        modifyVertex();
    }

    /// <summary>One deformation pass; the number of vertices whose springs were asleep at its start.</summary>
    public int modifyVertex()
    {
        Vector3[] src = SrcVertexArray!, work = WorkVertexArray!;
        VertexRubber[] springs = m_VertexRubberArray!;
        int[] springOf = m_SpringOfVertex!, springVertex = m_SpringVertex!, share = m_SpringShare!;
        float top = m_BoundsMaxY;
        float height = m_BoundsMaxY - m_BoundsMinY;
        float inv = height > 1e-6f ? 1f / height : 0f;
        Matrix4x4 toWorld = m_TM!.LocalToWorldMatrix;
        Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal);
        float intensity = m_EffectIntensity;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int asleep = 0;

        // Each spring steps once, from its rest position in the world; its offset then lands on every vertex it carries.
        for (int k = 0; k < springs.Length; k++)
        {
            ref VertexRubber spring = ref springs[k];
            int first = springVertex[k];
            Vector3 v = src[first];
            if (spring.IsSleep)
            {
                asleep += share[k];
            }
            else
            {
                Vector3 w = Vector3.Transform(v, toWorld);
                Vector3 p = spring.UpdatePos(w);
                float t = Math.Clamp(intensity * (1f - (top - w.Y) * inv), 0f, 1f);
                // q − v in local space is the world offset p − w through the inverse's linear part.
                if (t > 0f) v += Vector3.TransformNormal(p - w, toLocal) * t;
            }
            work[first] = v;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        for (int i = 0; i < work.Length; i++)
        {
            int first = springVertex[springOf[i]];
            if (first != i) work[i] = work[first];
        }
        m_LocalMin = min;
        m_LocalMax = max;
        UpdateWorldBounds(toWorld);
        WorkingMesh!.MarkVerticesDirty();
        return asleep;
    }

    public bool positionEqual(Vector3 now) => Vector3.DistanceSquared(now, last_world_position) < MoveLimitSqr;

    /// <summary>Back to rest, then asleep or not and enabled or not as asked; the recorded position stays.</summary>
    public void Reset(bool _sleep, bool _isenable)
    {
        PutToRest();
        IsSleep = _sleep;
        Enabled = _isenable;
    }

    /// <summary>Freezes the effect at rest and stops its per-step work.</summary>
    public void Sleep()
    {
        if (VertexRubberCount > 0)
        {
            VertexRubber[] springs = m_VertexRubberArray!;
            for (int i = 0; i < springs.Length; i++) springs[i].Sleep();
            Array.Copy(SrcVertexArray!, WorkVertexArray!, VertexRubberCount);
            WorkingMesh!.MarkVerticesDirty();
        }
        IsSleep = true;
        Enabled = false;
    }

    /// <summary>Back to rest at the current position, awake and enabled.</summary>
    public void WakeUp()
    {
        PutToRest();
        IsSleep = false;
        last_world_position = Transform.Position;
        Enabled = true;
    }

    public void CheckWakeUp()
    {
        if (IsSleep) WakeUp();
    }

    private void PutToRest()
    {
        if (VertexRubberCount <= 0)
        {
            Init();
            return;
        }
        Vector3[] src = SrcVertexArray!;
        Array.Copy(src, WorkVertexArray!, VertexRubberCount);
        WorkingMesh!.MarkVerticesDirty();
        Matrix4x4 toWorld = m_TM!.LocalToWorldMatrix;
        VertexRubber[] springs = m_VertexRubberArray!;
        int[] springVertex = m_SpringVertex!;
        for (int k = 0; k < springs.Length; k++) springs[k].Reset(Vector3.Transform(src[springVertex[k]], toWorld));
        LocalBounds(src, out m_LocalMin, out m_LocalMax);
        UpdateWorldBounds(toWorld);
    }

    private static void LocalBounds(Vector3[] v, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (Vector3 p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    // The world box around the local box's eight corners, as a renderer reports its bounds.
    private void UpdateWorldBounds(Matrix4x4 toWorld)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? m_LocalMin.X : m_LocalMax.X, (c & 2) == 0 ? m_LocalMin.Y : m_LocalMax.Y, (c & 4) == 0 ? m_LocalMin.Z : m_LocalMax.Z);
            float y = Vector3.Transform(corner, toWorld).Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        m_BoundsMinY = lo;
        m_BoundsMaxY = hi;
    }
}
