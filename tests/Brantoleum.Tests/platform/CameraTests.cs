using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Screen, viewport and world conversions of the camera, without a window.</summary>
[Collection("Engine")]
public class CameraTests
{
    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 30f, -20f, 10f)]
    [InlineData(true, 15f, 40f, 0f)]
    public void ScreenPointsAndRaysAgree(bool orthographic, float pitch, float yaw, float roll)
    {
        using var game = new HeadlessGame(width: 720, height: 1280);
        Camera cam = MakeCamera(game, orthographic, new Vector3(1, 4, -9), new Vector3(pitch, yaw, roll));

        foreach (Vector2 screen in new[] { new Vector2(360, 640), new Vector2(10, 20), new Vector2(700, 1200), new Vector2(123, 987) })
        {
            Ray ray = cam.ScreenPointToRay(screen);
            Vector3 world = ray.Origin + ray.Direction * 7.5f;
            Vector3 back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 0.01f);
            Assert.Equal(screen.Y, back.Y, 0.01f);
            Assert.True(back.Z > 0, "a point along the ray lies in front of the camera");
            Vector3 again = cam.ScreenToWorldPoint(back);
            Assert.True(Vector3.Distance(world, again) < 1e-3f, $"{world} vs {again}");
        }
    }

    [Fact]
    public void PointAheadIsAtTheCentreAndPlusXIsRightPlusYIsUp()
    {
        using var game = new HeadlessGame(width: 720, height: 1280);
        Camera cam = MakeCamera(game, false, Vector3.Zero, Vector3.Zero);

        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(360f, ahead.X, 0.01f);
        Assert.Equal(640f, ahead.Y, 0.01f);
        Assert.Equal(5f, ahead.Z, 0.001f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "behind the camera");
    }

    [Fact]
    public void MatricesProjectLikeTheConversions()
    {
        using var game = new HeadlessGame(width: 720, height: 1280);
        Camera cam = MakeCamera(game, false, new Vector3(2, 3, -6), new Vector3(20, -15, 0));
        Vector3 world = new(0.5f, 1f, 2f);

        Vector4 clip = Vector4.Transform(new Vector4(world, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        Vector2 ndc = new(clip.X / clip.W, clip.Y / clip.W);
        Vector3 viewport = cam.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 0.001f);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 0.001f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    private static Camera MakeCamera(HeadlessGame game, bool orthographic, Vector3 position, Vector3 euler)
    {
        Camera? cam = null;
        game.Load("cam", () =>
        {
            var go = new GameObject("camera");
            go.Transform.Position = position;
            go.Transform.LocalEulerAngles = euler;
            cam = go.AddComponent<Camera>();
            cam.Orthographic = orthographic;
        });
        return cam!;
    }
}
