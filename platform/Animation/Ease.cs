using System.Numerics;

namespace Brantoleum.Platform.Animation;

/// <summary>Easing curves of the tween library.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    OutBack, InBack,
    OutBounce,
    OutElastic,
}
