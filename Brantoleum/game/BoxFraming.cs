using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Frames the box on the play camera as on a phone held upright: the camera stays where the scene put it, and its
/// downward tilt and field of view are chosen so that <see cref="Points"/> fill the band of the canvas between the
/// HUD's top and bottom bars, centred in it, and fit the window's width. It refits whenever the window changes
/// size (the HUD's bars keep to the window's top and bottom edges at any shape), and stretches
/// <see cref="Backdrop"/> over the whole view.
/// </summary>
public sealed class BoxFraming : Component
{
    /// <summary>Canvas units at the top and bottom that the HUD covers.</summary>
    public const float HudTop = 200f;

    public const float HudBottom = 220f;

    /// <summary>Free canvas units kept between the framed points and the HUD or the window's sides.</summary>
    public const float Margin = 10f;

    /// <summary>Distance of the backdrop from the camera, world units: behind everything in the box.</summary>
    public const float BackdropDistance = 120f;

    private const float MinTilt = -20f, MaxTilt = 75f, TiltStep = 0.05f;

    /// <summary>World points that must stay in view: the box's outer corners and whatever stands on it.</summary>
    public Vector3[] Points { get; init; } = [];

    /// <summary>
    /// The object of the backdrop, a child of the camera: it gets a unit quad in the backdrop's colours, stretched to
    /// fill the view behind everything.
    /// </summary>
    public Transform? Backdrop { get; init; }

    private Camera? m_Camera;
    private int m_Width = -1, m_Height = -1;

    /// <summary>The tilt chosen by the last fit, degrees down.</summary>
    public float Tilt { get; private set; }

    protected override void Awake()
    {
        m_Camera = GetComponent<Camera>();
        Fit();
    }

    // The backdrop's renderer comes after every object of the scene (the cube pool included), so it is drawn last
    // and the depth test spares the pixels they cover: a software renderer pays for every pixel it shades.
    protected override void Start()
    {
        if (Backdrop == null || Backdrop.GameObject.GetComponent<MeshRenderer>() != null) return;
        Backdrop.GameObject.AddComponent(new MeshRenderer { Mesh = FieldLook.CreateBackdropMesh(), Material = FieldLook.BackdropMaterial });
    }

    protected override void Update()
    {
        if (Screen.Width != m_Width || Screen.Height != m_Height) Fit();
    }

    /// <summary>Chooses the tilt and field of view for the window's present size.</summary>
    public void Fit()
    {
        m_Width = Screen.Width;
        m_Height = Screen.Height;
        if (m_Camera == null || m_Width <= 0 || m_Height <= 0 || Points.Length == 0) return;

        // The band and the side margins as normalised device coordinates (−1 bottom/left, +1 top/right).
        float scale = UiCanvas.Scale;
        float top = 1f - 2f * (HudTop + Margin) * scale / m_Height;
        float bottom = -1f + 2f * (HudBottom + Margin) * scale / m_Height;
        float side = 1f - 2f * Margin * scale / m_Width;
        top = MathF.Max(top, 0.05f);
        bottom = MathF.Min(bottom, -0.05f);
        float aspect = m_Width / (float)m_Height;

        Vector3 eye = m_Camera.Transform.Position;
        float bestTilt = 0f, bestTan = float.MaxValue;
        for (float tilt = MinTilt; tilt <= MaxTilt; tilt += TiltStep)
        {
            float tan = NeededTan(eye, tilt * MathUtil.Deg2Rad, top, bottom, side * aspect);
            if (tan >= bestTan) continue;
            bestTan = tan;
            bestTilt = tilt;
        }
        if (bestTan == float.MaxValue) return;

        Tilt = bestTilt;
        m_Camera.Transform.LocalRotation = MathUtil.FromEuler(bestTilt, 0, 0);
        m_Camera.FieldOfView = MathUtil.Clamp(2f * MathF.Atan(bestTan) * MathUtil.Rad2Deg, 10f, 120f);
        FitBackdrop(aspect);
    }

    /// <summary>
    /// The smallest tangent of half the vertical view angle that shows every point with the camera tilted down by
    /// <paramref name="tilt"/> radians; <see cref="float.MaxValue"/> when a point falls behind the camera.
    /// </summary>
    private float NeededTan(Vector3 eye, float tilt, float top, float bottom, float side)
    {
        float need = 0f;
        foreach (Vector3 p in Points)
        {
            Vector3 d = p - eye;
            // Tilting about x only: in the camera's y–z plane a point at elevation e sits at angle e + tilt from the view axis.
            float r = MathF.Sqrt(d.Y * d.Y + d.Z * d.Z);
            float a = MathF.Atan2(d.Y, d.Z) + tilt;
            float depth = r * MathF.Cos(a);
            if (depth <= 0.01f) return float.MaxValue;
            float y = r * MathF.Sin(a) / depth;
            need = MathF.Max(need, y >= 0 ? y / top : y / bottom);
            need = MathF.Max(need, MathF.Abs(d.X) / depth / side);
        }
        return need;
    }

    private void FitBackdrop(float aspect)
    {
        if (Backdrop == null || m_Camera == null) return;
        float h = 2f * BackdropDistance * MathF.Tan(m_Camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) * 1.05f;
        Backdrop.LocalPosition = new Vector3(0, 0, BackdropDistance);
        Backdrop.LocalRotation = Quaternion.Identity;
        Backdrop.LocalScale = new Vector3(h * aspect * 1.05f, h, 1f);
    }
}
