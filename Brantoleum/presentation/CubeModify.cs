using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Development aid: jerks the first vertex of its object's own mesh around every frame; key 1 switches it.</summary>
public sealed class CubeModify : Component
{
    private bool m_bModify = true;

    public Mesh? WorkingMesh { get; private set; }
    public Vector3[] verticesList { get; private set; } = [];
    public Vector3[] verticesSrcList { get; private set; } = [];

    /// <summary>Whether the first vertex is being moved; the 1 key switches it.</summary>
    public bool Modify => m_bModify;

    // Its own random numbers: a development aid must not shift the game's draws.
    private uint m_Rng = 0x2545F491;

    protected override void Start()
    {
        MeshRenderer r = GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no mesh renderer");
        WorkingMesh = MeshFactory.Clone(r.Mesh ?? throw new InvalidOperationException($"'{GameObject.Name}' has no mesh"));
        r.Mesh = WorkingMesh;
        verticesSrcList = (Vector3[])WorkingMesh.Vertices.Clone();
        verticesList = WorkingMesh.Vertices;
        Log.Info($"vertex count : {verticesList.Length}");
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.Digit1))
        {
            m_bModify = !m_bModify;
            Restore();
        }
        if (!m_bModify || verticesList.Length == 0) return;
        Restore();
        verticesList[0] = new Vector3(Next() * 2f, Next() * 2f, verticesList[0].Z);
        WorkingMesh!.MarkVerticesDirty();
    }

    private void Restore()
    {
        Array.Copy(verticesSrcList, verticesList, verticesList.Length);
        WorkingMesh?.MarkVerticesDirty();
    }

    private float Next()
    {
        uint x = m_Rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Rng = x;
        return (x >> 8) * (1f / (1 << 24));
    }
}
