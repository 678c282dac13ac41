using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>A hand that moves along a path of canvas points, back and forth; the tap guide keeps it hidden.</summary>
public sealed class TutorialHandPath : Component
{
    /// <summary>The nodes of the path, canvas positions of the hand.</summary>
    public Vector2[] path { get; init; } = [];

    /// <summary>Seconds from one node to the next.</summary>
    public float SegmentTime { get; init; } = 0.6f;

    public UiElement? Target { get; init; }

    private Tween? pathAnimation;

    public void Show()
    {
        if (Target == null || path.Length == 0) return;
        Target.Position = path[0];
        GameObject.SetActive(true);
        pathAnimation?.Cancel();
        pathAnimation = Tween.Value(0, path.Length - 1, SegmentTime * MathF.Max(1, path.Length - 1), Place).SetOwner(this).SetUnscaled()
            .OnComplete(Show);
    }

    public void Hide()
    {
        pathAnimation?.Cancel();
        pathAnimation = null;
        GameObject.SetActive(false);
    }

    private void Place(float t)
    {
        if (Target == null || path.Length == 0) return;
        int i = Math.Clamp((int)t, 0, path.Length - 1);
        int j = Math.Min(i + 1, path.Length - 1);
        Target.Position = Vector2.Lerp(path[i], path[j], t - i);
    }
}
