using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// The dot of the colour-matching pair: it waits for a ball tagged "Player" of its grey level, then shows its
/// coloured object in place of itself.
/// </summary>
public sealed class DotPixel : Component
{
    public const string BallTag = "Player";

    public Collider? col;
    public GameObject? colorObj;
    public MeshRenderer? m_r;
    public Mesh? m_mesh;
    public Color[] meshColors = [];
    public bool IsUse;
    public Color m_color;
    public float grayscale;

    protected override void Awake()
    {
        m_r = GetComponent<MeshRenderer>();
        col = GetComponent<Collider>();
        GameObject shown = colorObj ?? throw new InvalidOperationException($"dot '{GameObject.Name}' has no coloured object");
        MeshRenderer r = shown.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"'{shown.Name}' has no mesh renderer");
        if (r.Mesh != null)
        {
            m_mesh = MeshFactory.Clone(r.Mesh);
            r.Mesh = m_mesh;
            meshColors = new Color[m_mesh.Vertices.Length];
        }
        shown.SetActive(false);
    }

    public void CreateColor(float x, float y, Color color)
    {
        IsUse = true;
        GameObject.SetActive(true);
        colorObj?.SetActive(false);
        SetShown(true);
        m_color = color;
        ColorPair.Fill(m_mesh, meshColors, color);
        Transform.LocalPosition = new System.Numerics.Vector3(x, 0.05f, y);
        grayscale = ColorPair.GrayLevel(color);
    }

    public void Reset()
    {
        IsUse = false;
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsUse || !other.GameObject.CompareTag(BallTag)) return;
        ColorBall? ball = other.GetComponent<ColorBall>();
        if (ball == null || !ball.CheckSameColor(grayscale)) return;
        IsUse = false;
        SetShown(false);
        colorObj?.SetActive(true);
    }

    private void SetShown(bool on)
    {
        if (col != null) col.Enabled = on;
        if (m_r != null) m_r.Enabled = on;
    }
}
