using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// The hole: a trigger under the box that takes back every cube knocked out of it, through
/// <see cref="MainScript.MergeCubeRelease"/>. Other objects entering it are ignored.
/// </summary>
public sealed class CheckHole : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        MergeCube? cube = other.GetComponent<MergeCube>();
        if (cube == null) return;
        // A hole without a play scene around it has nobody to hand the cube to.
        MainScript.Manager.MergeCubeRelease(cube);
    }
}
