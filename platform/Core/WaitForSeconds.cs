namespace Brantoleum.Platform.Core;

/// <summary>A routine's wait for seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
