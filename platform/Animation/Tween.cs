/*
 * Interpolates values over time: a factory method builds a tween and hands it to the engine's
 * runner, whose per-frame update turns elapsed time into an eased fraction and passes the
 * resulting value to the tween's callback. New tweens wait in a second list until the next update,
 * so the fluent setters chained after creation take effect before the first step. Cancelling and
 * finishing only set flags, and the runner drops flagged tweens at the end of an update. Both
 * lists are unlocked.
 */
using System.Numerics;

namespace Brantoleum.Platform.Animation;

/// <summary>A value or move animation; configure it fluently right after creating it.</summary>
public sealed class Tween
{
    /// <summary>
    /// Delay counts down to 0 first; only then does Elapsed grow, so Elapsed never includes the
    /// wait.
    /// </summary>
    internal float From, To, Duration, Delay, Elapsed;
    internal Action<float>? OnUpdateValue;
    internal Action? OnCompleteAction;
    internal bool Unscaled;
    internal bool Cancelled;
    internal Component? Owner;

    public Ease Ease { get; private set; } = Ease.Linear;
    public string? Id { get; private set; }
    /// <summary>
    /// Set on completion only; a cancelled tween that never finished still reads false here.
    /// </summary>
    public bool IsDone { get; internal set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    public Tween SetId(string id) { Id = id; return this; }

    /// <summary>Runs on real time, so it moves while the time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>Stops the tween when <paramref name="owner"/> is destroyed or deactivated.</summary>
    public Tween SetOwner(Component owner) { Owner = owner; return this; }

    /// <summary>
    /// Actions add up and run in the order they were added.
    /// </summary>
    public Tween OnComplete(Action action) { OnCompleteAction += action; return this; }

    public void Cancel() => Cancelled = true;

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onUpdate"/> each frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Engine.Current.Tweens.Add(new Tween { From = from, To = to, Duration = duration, OnUpdateValue = onUpdate });

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float duration)
    {
        // The start is read at creation, not when a delay ends, so movement during the delay is
        // overwritten by the first step.
        Vector3 from = t.LocalPosition;
        return Value(0, 1, duration, k => t.LocalPosition = from + (to - from) * k);
    }

    /// <summary>Moves a UI element's position to <paramref name="to"/>.</summary>
    public static Tween Move(UiElement e, Vector2 to, float duration)
    {
        Vector2 from = e.Position;
        return Value(0, 1, duration, k => e.Position = from + (to - from) * k).SetOwner(e);
    }

    public static Tween ScaleTo(UiElement e, float to, float duration)
    {
        float from = e.Scale;
        return Value(from, to, duration, v => e.Scale = v).SetOwner(e);
    }

    public static Tween AlphaTo(UiElement e, float to, float duration)
    {
        float from = e.Alpha;
        return Value(from, to, duration, v => e.Alpha = v).SetOwner(e);
    }

    /// <summary>A wait that then runs <paramref name="action"/>.</summary>
    public static Tween DelayedCall(float seconds, Action action) => Value(0, 1, 0, _ => { }).SetDelay(seconds).OnComplete(action);

    /// <summary>Cancels every running tween with this id; their end callbacks do not run.</summary>
    public static int CancelById(string id) => Engine.Current.Tweens.CancelById(id);

    public static bool IsRunning(string id) => Engine.Current.Tweens.IsRunning(id);

    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is clamped; the back and elastic curves still return values outside 0..1,
        // so update callbacks must accept overshoot.
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Overshoots before settling: t = 0.5 gives about 1.088, and t = 1 gives exactly 1.
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                // The ends are special-cased because the formula alone gives about 1.0005 at t =
                // 1, which would leave the target slightly missed.
                return t == 0 ? 0 : t == 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that each reach 1 where they meet, at t = 1/2.75, 2/2.75 and 2.5/2.75; the
    /// added constants are the low points of the later bounces.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>Runs the tweens each frame after the scheduled calls.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> m_Tweens = new();
    private readonly List<Tween> m_Added = new();

    public Tween Add(Tween t)
    {
        m_Added.Add(t);
        return t;
    }

    public void Update(float scaled, float unscaled)
    {
        m_Tweens.AddRange(m_Added);
        m_Added.Clear();
        // Indexing with a live Count tolerates a callback that calls Clear, where a foreach would
        // throw.
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            Tween t = m_Tweens[i];
            if (t.Cancelled || t.IsDone) continue;
            // Checked before the delay, so a waiting tween ends too; deactivation cancels for
            // good, without the completion action, and reactivating does not resume it.
            if (t.Owner != null && (t.Owner.IsDestroyed || !t.Owner.GameObject.ActiveInHierarchy)) { t.Cancelled = true; continue; }
            float dt = t.Unscaled ? unscaled : scaled;
            if (t.Delay > 0)
            {
                t.Delay -= dt;
                if (t.Delay > 0) continue;
                // The part of the frame beyond the delay goes to the animation: 0.05 s left and a
                // 0.08 s frame start it at 0.03 s.
                dt = -t.Delay;
                t.Delay = 0;
            }
            t.Elapsed += dt;
            // A zero or negative duration jumps to the end in one step and avoids dividing by
            // zero.
            float k = t.Duration <= 0 ? 1f : MathUtil.Clamp01(t.Elapsed / t.Duration);
            float e = Tween.Evaluate(t.Ease, k);
            try
            {
                t.OnUpdateValue?.Invoke(t.From + (t.To - t.From) * e);
                if (k >= 1f)
                {
                    // Set before the action runs, so inside it IsRunning no longer counts this
                    // tween and a new one may reuse the id.
                    t.IsDone = true;
                    t.OnCompleteAction?.Invoke();
                }
            }
            catch (Exception ex) when (!Engine.RethrowErrors)
            {
                // A throwing callback ends its tween instead of failing again every frame, and the
                // other tweens still advance.
                t.Cancelled = true;
                Log.Error($"tween {t.Id}: {ex}");
            }
        }
        m_Tweens.RemoveAll(static t => t.IsDone || t.Cancelled);
    }

    /// <summary>
    /// Covers the waiting list as well, so a tween created this frame can be cancelled before its
    /// first step. Ids need not be unique; the result counts every tween cancelled.
    /// </summary>
    public int CancelById(string id) => CancelIn(m_Tweens, id) + CancelIn(m_Added, id);

    public bool IsRunning(string id) => RunningIn(m_Tweens, id) || RunningIn(m_Added, id);

    private static int CancelIn(List<Tween> tweens, string id)
    {
        int n = 0;
        foreach (Tween t in tweens)
            if (!t.Cancelled && !t.IsDone && t.Id == id) { t.Cancelled = true; n++; }
        return n;
    }

    private static bool RunningIn(List<Tween> tweens, string id)
    {
        foreach (Tween t in tweens)
            if (!t.Cancelled && !t.IsDone && t.Id == id) return true;
        return false;
    }

    /// <summary>
    /// Drops the tweens without running completion actions or setting their flags.
    /// </summary>
    public void Clear()
    {
        m_Tweens.Clear();
        m_Added.Clear();
    }
}
