using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Makes cube objects for the pool: a rendered mesh, a box collider, a rigid body, the jelly wobble and a <see cref="MergeCube"/>,
/// tagged "dot" under the box. The detailed and the simple template differ only in their mesh.
/// </summary>
public sealed class CubeTemplate
{
    /// <summary>
    /// Edge of the collider. One unit: the merge distance (about 1.336) then reaches neighbours face to face
    /// (centres 1 apart) but not diagonal ones (1.414), and the 7-wide box holds exactly seven columns.
    /// </summary>
    public const float Size = 1f;

    /// <summary>
    /// Two units of mass, so the merge push (360 for one 0.02 s step) throws a cube up at 3.6 units/s, a pop of about
    /// 0.7 units: the merged cube falls back onto the column it came from and chains into an equal cube below it.
    /// With one unit it rose 2.6 units, tumbled and usually landed a column away, so chains almost never happened.
    /// The power-drop kick (up to 1000 sideways, 800–1500 down) then moves a cube by up to 10 units/s sideways, a
    /// lively scatter that the walls contain.
    /// </summary>
    public const float Mass = 2f;

    /// <summary>
    /// High friction: a cube dropped on a pile stays where it was aimed instead of sliding off, and stacks settle
    /// fast enough to merge. A slid cube in the curling box still glides, since it flies without gravity until its
    /// first contact.
    /// </summary>
    public const float Friction = 0.4f;

    /// <summary>
    /// Nearly no bounce: a cube released at 22 units/s would otherwise hop off the pile. With the bounce threshold of
    /// 1 unit/s, slow contacts never bounce, so resting cubes stay in contact and keep their continuing contacts.
    /// </summary>
    public const float Restitution = 0.05f;

    public CubeTemplate(string name, Mesh mesh)
    {
        Name = name;
        Mesh = mesh;
    }

    public string Name { get; }
    public Mesh Mesh { get; }

    /// <summary>Speed of the merge flight set on every cube made (the flight lasts 1/MergeSpeed s).</summary>
    public float MergeSpeed { get; init; } = 8f;

    /// <summary>A new, active cube object under <paramref name="parent"/>.</summary>
    public MergeCube Instantiate(Transform? parent, int index)
    {
        var go = new GameObject($"{Name} {index}", parent) { Tag = MergeCube.Tag, Layer = MergeCube.LayerCube };
        go.AddComponent(new MeshRenderer { Mesh = Mesh, Material = GameStageManager.GetLevelMaterial(0) });
        go.AddComponent(new BoxCollider { Size = new Vector3(Size), Friction = Friction, Restitution = Restitution });
        go.AddComponent(new Rigidbody { Mass = Mass });
        go.AddComponent(new Presentation.veltoRubberEffect());
        return go.AddComponent(new MergeCube { MergeSpeed = MergeSpeed });
    }
}
