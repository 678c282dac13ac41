using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// The dot of the colour-matching pair: it waits for a ball tagged "Player" of its grey level, then shows its
/// coloured object in place of itself.
/// </summary>
public sealed class DotPixel : Component
{
    public const string BallTag = "Player";

    private Collider? m_col;
    private MeshRenderer? m_r;
    private Mesh? m_mesh;
    private Color[] m_meshColors = [];
    private Color m_color;

    /// <summary>Shown in the dot's place once a ball of its colour has hit it.</summary>
    public GameObject? colorObj { get; init; }
    public bool IsUse { get; private set; }
    public float grayscale { get; private set; }

    protected override void Awake()
    {
        m_r = GetComponent<MeshRenderer>();
        m_col = GetComponent<Collider>();
        GameObject shown = colorObj ?? throw new InvalidOperationException($"dot '{GameObject.Name}' has no coloured object");
        MeshRenderer r = shown.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"'{shown.Name}' has no mesh renderer");
        if (r.Mesh != null)
        {
            m_mesh = MeshFactory.Clone(r.Mesh);
            r.Mesh = m_mesh;
            m_meshColors = new Color[m_mesh.Vertices.Length];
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
        ColorPair.Fill(m_mesh, m_meshColors, color);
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
        if (m_col != null) m_col.Enabled = on;
        if (m_r != null) m_r.Enabled = on;
    }
}
