using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// The drop marker of the field: where the held cube is aimed. In the falling mode a pad sits on whatever the
/// cube would land on (the floor or the top of a column) with a thin beam up to the held cube; in the sliding
/// mode a lane runs along the floor from the launch spot to the back wall. The drop controller places the
/// marker's object; the marker finds the landing height itself.
/// </summary>
public sealed class DropMarker : Component
{
    /// <summary>Height from which the landing ray starts (just below the held cube).</summary>
    public const float ProbeHeight = 8.4f;

    /// <summary>The pad on the landing spot; without one the marker does not probe.</summary>
    public Transform? Pad { get; init; }

    public Transform? Beam { get; init; }

    /// <summary>Height of the held cube's centre; the beam ends below it.</summary>
    public float TopY { get; init; } = DotController.PhysicsDropPos.Y;

    /// <summary>The sliding mode's lane needs no probing.</summary>
    public bool Lane { get; init; }

    protected override void Update()
    {
        if (Lane || Pad == null) return;
        Vector3 origin = new(Transform.Position.X, ProbeHeight, Transform.Position.Z);
        float landing = 0f;
        if (Physics.Raycast(new Ray(origin, -Vector3.UnitY), out RaycastHit hit, ProbeHeight + 1f, 1 << 0 | 1 << MergeCube.LayerCube))
            landing = hit.Point.Y;
        float baseY = Transform.Position.Y;
        Pad.LocalPosition = new Vector3(0, landing - baseY + 0.03f, 0);
        if (Beam == null) return;
        float bottom = landing + 0.03f, top = TopY - CubeTemplate.Size / 2;
        float h = MathF.Max(0.01f, top - bottom);
        Beam.LocalPosition = new Vector3(0, bottom - baseY + h / 2, 0);
        Beam.LocalScale = new Vector3(1, h, 1);
    }
}
