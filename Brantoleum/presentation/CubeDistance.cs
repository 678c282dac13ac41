using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Development aid: logs the distance between two objects when it starts.</summary>
public sealed class CubeDistance : Component
{
    public Transform? A1 { get; init; }
    public Transform? B1 { get; init; }

    protected override void Start()
    {
        if (A1 == null || B1 == null) return;
        Log.Info($"distance : {Vector3.Distance(A1.Position, B1.Position).ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
