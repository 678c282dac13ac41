using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a point in a ball of <see cref="ParticleSystem.Radius"/>, in every direction.</summary>
    Sphere,

    /// <summary>As <see cref="Sphere"/>, only upwards (y ≥ 0).</summary>
    Hemisphere,

    /// <summary>From a circle of <see cref="ParticleSystem.Radius"/> in the x-y plane, outwards along it.</summary>
    Ring,

    /// <summary>From the centre, not moving (flashes, shock rings).</summary>
    Still,
}
