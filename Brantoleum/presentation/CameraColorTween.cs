using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Drifts the camera's background colour through <see cref="ColorGradient"/>, one pass in 20 s of game time.
/// A backdrop drawn over the background can drift with it: its own copy of its material is tinted by
/// <see cref="BackdropGradient"/>.
/// </summary>
public sealed class CameraColorTween : Component
{
    /// <summary>Gradient time per second of game time.</summary>
    public const float ConstPlayTime = 0.05f;

    private float m_UpdateTime;

    public required Camera targetCamera { get; init; }
    public Gradient? ColorGradient { get; init; }

    /// <summary>Optional: a backdrop covering the background (its renderer may come later), and its tint over the same time.</summary>
    public GameObject? Backdrop { get; init; }
    public Gradient? BackdropGradient { get; init; }

    private Material? m_BackdropMaterial;

    protected override void Update()
    {
        m_UpdateTime += Time.DeltaTime * ConstPlayTime;
        if (m_UpdateTime > 1f) m_UpdateTime = 0f;
        Camera cam = targetCamera;
        if (ColorGradient != null) cam.BackgroundColor = ColorGradient.Evaluate(m_UpdateTime);
        if (Backdrop == null || BackdropGradient == null) return;
        // Materials are shared between scenes; the tint goes on a copy of this backdrop's own.
        if (m_BackdropMaterial == null && Backdrop.GetComponent<MeshRenderer>() is { Material: Material shared } renderer)
        {
            m_BackdropMaterial = new Material(shared.Color)
            {
                Name = shared.Name + " (tinted)", Texture = shared.Texture, Emission = shared.Emission, Lit = shared.Lit,
                Specular = shared.Specular, Transparent = shared.Transparent,
            };
            renderer.Material = m_BackdropMaterial;
        }
        if (m_BackdropMaterial != null) m_BackdropMaterial.Color = BackdropGradient.Evaluate(m_UpdateTime);
    }
}
