using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>A gentle breathing of a UI element's scale, in real time (it moves on paused screens).</summary>
public sealed class Pulse : Component
{
    public UiElement? Target { get; init; }
    public float Amount { get; init; } = 0.05f;
    public float Period { get; init; } = 1.5f;

    protected override void Update()
    {
        if (Target == null) return;
        Target.Scale = 1f + Amount * MathF.Sin(Time.RealtimeSinceStartup * MathF.Tau / Period);
    }

    protected override void OnDisable()
    {
        if (Target != null) Target.Scale = 1f;
    }
}
