using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brantoleum.Presentation;

/// <summary>
/// The damped spring of one vertex, in world space: its end follows the vertex's rest position with a lag and
/// settles (sleeps) once its motion is below <see cref="STOP_LIMIT_SQRT"/>. One call is one physics step.
/// </summary>
public struct VertexRubber
{
    /// <summary>Settling limit on a squared length.</summary>
    public const float STOP_LIMIT_SQRT = 0.0001f;

    public float fastmass;
    public float stiffness;
    public float damping;
    public Vector3 pos;
    public Vector3 force;
    public bool IsSleep;
    public Vector3 vel;

    public VertexRubber(Vector3 target, float m, float s, float d)
    {
        pos = target;
        vel = Vector3.Zero;
        force = Vector3.Zero;
        IsSleep = false;
        fastmass = 1f / m;
        stiffness = s;
        damping = d;
    }

    public void Reset(Vector3 target)
    {
        pos = target;
        vel = Vector3.Zero;
        IsSleep = false;
    }

    public void Sleep() => IsSleep = true;

    /// <summary>One step towards <paramref name="target"/>; the new end position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 UpdatePos(Vector3 target)
    {
        force = (target - pos) * stiffness;
        Vector3 a = force * fastmass;
        vel = (vel + a) * damping;
        pos += vel;
        if ((vel + force + a).LengthSquared() < STOP_LIMIT_SQRT)
        {
            IsSleep = true;
            pos = target;
        }
        return pos;
    }
}
