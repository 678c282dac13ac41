using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Development aid: turns its object by 90° a second about x and about y.</summary>
public sealed class CubeRotate : Component
{
    public const float DegreesPerSecond = 90f;

    protected override void Update()
    {
        float a = DegreesPerSecond * Time.DeltaTime;
        Transform.LocalRotation *= MathUtil.FromEuler(a, a, 0);
    }
}
