using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>
/// A camera looking along its object's forward (+Z, left-handed world as on the phone engine: x right, y up,
/// z into the screen). Screen positions are window pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view, world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);

    /// <summary>Clear colour and depth before drawing (false: draw over what earlier cameras drew, depth only).</summary>
    public bool ClearColor { get; set; } = true;

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>Part of the window drawn, normalised (x, y from the bottom left, width, height).</summary>
    public Vector4 ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The camera of the scene tagged "MainCamera", if any.</summary>
    public static Camera? Main
    {
        get
        {
            IReadOnlyList<Component> all = Engine.Current.World.AllComponents;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is Camera cam && cam.IsActiveAndEnabled && cam.GameObject.CompareTag("MainCamera")) return cam;
            return null;
        }
    }

    public float PixelWidth => Screen.Width * ViewportRect.Z;
    public float PixelHeight => Screen.Height * ViewportRect.W;

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World → OpenGL eye space (right-handed, looking down −Z): the inverse pose, then z mirrored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out Matrix4x4 inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>Eye space → clip space, OpenGL conventions (row-vector form, as System.Numerics).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    public Vector3 ScreenToViewportPoint(Vector3 p) =>
        new((p.X - ViewportRect.X * Screen.Width) / PixelWidth, (p.Y - ViewportRect.Y * Screen.Height) / PixelHeight, p.Z);

    public Vector3 ViewportToScreenPoint(Vector3 v) =>
        new(v.X * PixelWidth + ViewportRect.X * Screen.Width, v.Y * PixelHeight + ViewportRect.Y * Screen.Height, v.Z);

    /// <summary>The ray from the camera through a viewport point (0..1 each way).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Quaternion rot = Transform.Rotation;
        if (Orthographic)
        {
            Vector3 offset = new(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClip);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        Vector3 local = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return new Ray(Transform.Position, Vector3.Transform(local, rot));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    /// <summary>Viewport point (0..1) with z = distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (Orthographic)
            return new Vector3(local.X / (OrthographicSize * Aspect) * 0.5f + 0.5f, local.Y / OrthographicSize * 0.5f + 0.5f, local.Z);
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float z = local.Z == 0 ? 1e-6f : local.Z;
        return new Vector3(local.X / (z * t * Aspect) * 0.5f + 0.5f, local.Y / (z * t) * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z along the forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Quaternion rot = Transform.Rotation;
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z)
            : new Vector3(nx * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) * Aspect * viewport.Z, ny * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, rot);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));
}
