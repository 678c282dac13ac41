using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>
/// A numbered cube of the title's decoration: it stands under a canvas point at a fixed distance from the camera,
/// keeps its size on the canvas whatever the window's shape, turns slowly and bobs a little.
/// </summary>
public sealed class TitleCube : Component
{
    /// <summary>Canvas point the cube's centre is drawn at.</summary>
    public Vector2 CanvasPoint { get; init; }

    /// <summary>Edge of the cube, canvas units.</summary>
    public float CanvasSize { get; init; } = 100f;

    /// <summary>Distance in front of the camera, world units.</summary>
    public float Depth { get; init; } = 10f;

    /// <summary>Degrees per second about the upright axis; negative turns the other way.</summary>
    public float Spin { get; init; } = 20f;

    /// <summary>Phase of the bob, seconds, so the cubes do not move in step.</summary>
    public float Phase { get; init; }

    private const float BobCanvasUnits = 6f, BobPeriod = 3.2f, Tilt = 18f;

    private float m_Angle;

    protected override void Start()
    {
        m_Angle = Phase * 37f;
        Place();
    }

    protected override void Update()
    {
        m_Angle += Spin * Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        if (Camera.Main is not { } camera || Screen.Width <= 0 || Screen.Height <= 0) return;
        float bob = MathF.Sin((Time.RealtimeSinceStartup + Phase) * MathF.Tau / BobPeriod) * BobCanvasUnits;
        // The title's layout is the reference area, centred on the canvas whatever the window's shape.
        Vector2 window = UiCanvas.ToWindow(UiCanvas.ReferenceOrigin + CanvasPoint + new Vector2(0, bob));
        var viewport = new Vector3(window.X / Screen.Width, 1f - window.Y / Screen.Height, Depth);
        Transform.LocalPosition = camera.ViewportToWorldPoint(viewport);
        // World units per window pixel at this depth, so the edge covers CanvasSize units of the canvas.
        float perPixel = 2f * Depth * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) / Screen.Height;
        Transform.LocalScale = new Vector3(CanvasSize * UiCanvas.Scale * perPixel);
        Transform.LocalRotation = MathUtil.FromEuler(Tilt, m_Angle, 0);
    }
}
