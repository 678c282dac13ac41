using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>
/// A 3D mesh drawn inside a UI rectangle, in the UI's order (so over the panels below it), lit by the scene's light
/// and seen through a small perspective camera of its own: a cube on a celebration screen.
/// </summary>
public sealed class UiMeshView : UiElement
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Orientation of the mesh in front of the view's camera.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Uniform scale of the mesh; at 1 a unit cube fills about half the rectangle's height.</summary>
    public float MeshScale { get; set; } = 1f;

    /// <summary>Vertical field of view of the view's camera, degrees.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>Distance of the view's camera from the mesh's centre, world units.</summary>
    public float Distance { get; set; } = 3.8f;

    /// <summary>The mesh's object matrix (row-vector convention, as the engine's transforms).</summary>
    public Matrix4x4 ModelMatrix => Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateFromQuaternion(Rotation);

    /// <summary>The view matrix: a camera on the mesh's −z side looking along +z, the engine's camera convention.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(0, 0, Distance) * Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect <= 0 ? 1 : aspect, 0.1f, 50f);
}
