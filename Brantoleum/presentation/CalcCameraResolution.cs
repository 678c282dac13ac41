using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Fits an orthographic camera to portrait windows narrower than 9 : 16 (a larger size, so the width still
/// shows) and wider ones (a smaller size); landscape windows get a size of 5.
/// </summary>
public sealed class CalcCameraResolution : Component
{
    public Camera? CheckCamera { get; init; }
    public float DefScreenRatio { get; init; } = 0.5625f;

    private float m_BaseSize = -1f;
    private float m_Aspect;

    protected override void OnEnable() => Fit();

    // A desktop window changes shape while it runs: fit again from the first size, never from a fitted one.
    protected override void Update()
    {
        if (CheckCamera != null && CheckCamera.Aspect != m_Aspect) Fit();
    }

    public void Fit()
    {
        Camera cam = CheckCamera ?? throw new InvalidOperationException($"{nameof(CalcCameraResolution)} on '{GameObject.Name}' has no camera");
        if (m_BaseSize < 0f) m_BaseSize = cam.OrthographicSize;
        float aspect = cam.Aspect;
        m_Aspect = aspect;
        Log.Info($"Now Screen Aspect : {aspect.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (aspect >= 1f)
        {
            cam.OrthographicSize = 5f;
            return;
        }
        float size = m_BaseSize * DefScreenRatio / aspect;
        Log.Info($"CalcSzie Ratio : {size.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        cam.OrthographicSize = size;
    }
}
