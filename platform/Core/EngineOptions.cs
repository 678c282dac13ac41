using System.Runtime.InteropServices;

namespace Brantoleum.Platform.Core;

/// <summary>Options of one engine run.</summary>
public sealed record EngineOptions
{
    public string Title { get; init; } = "Brantoleum";
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;

    /// <summary>Frame time of headless runs, seconds: one physics step per frame.</summary>
    public float HeadlessFrameTime { get; init; } = Time.FixedDeltaTime;

    /// <summary>Most physics time caught up in one frame, so one slow frame cannot snowball.</summary>
    public float MaxCatchUp { get; init; } = 1f / 3f;

    public int Seed { get; init; } = 12345;

    /// <summary>
    /// The physics solver repeats bit for bit in every process (the default, which replays rely on); false is the
    /// engine's regular solver, for measuring what the repeatable one costs.
    /// </summary>
    public bool DeterministicPhysics { get; init; } = true;

    /// <summary>Physics steps also use the thread pool; the result is the same, only the speed may differ.</summary>
    public bool MultiThreadedPhysics { get; init; }
}
