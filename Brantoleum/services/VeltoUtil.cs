using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>Field-of-view conversions between a camera's vertical and horizontal angles, in single precision.</summary>
public static class VeltoUtil
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>The horizontal field of view of <paramref name="camera"/>, degrees.</summary>
    public static float GetHFovFromCamera(Camera camera) =>
        2f * MathF.Atan(MathF.Tan(camera.FieldOfView * Deg2Rad / 2f) * camera.Aspect) * Rad2Deg;

    /// <summary>The vertical field of view that shows <paramref name="fixedHorizontalFOV"/> degrees across at <paramref name="Aspect"/> (width / height).</summary>
    public static float GetVFovFromHFov(float fixedHorizontalFOV, float Aspect) =>
        2f * MathF.Atan(MathF.Tan(fixedHorizontalFOV * Deg2Rad / 2f) / Aspect) * Rad2Deg;
}
