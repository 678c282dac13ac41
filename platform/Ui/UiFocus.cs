using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>
/// Keyboard and gamepad focus among the buttons of the front-most layer of the UI (the open panel, else the screen
/// under it): moved in reading order, pressed like a click. The focused button is drawn with a ring while the last
/// input was not the pointer.
/// </summary>
public static class UiFocus
{
    private static readonly List<UiButton> s_Candidates = new(32);

    /// <summary>The focused button, or null.</summary>
    public static UiButton? Current { get; private set; }

    /// <summary>A focused button that can still be pressed is there.</summary>
    public static bool HasFocus => Current != null && IsCandidate(Current) && InFrontLayer(Current);

    /// <summary>Moves the focus <paramref name="step"/> buttons on (negative: back), wrapping round; from none, to the first or last.</summary>
    public static void Move(int step)
    {
        Collect(s_Candidates);
        if (s_Candidates.Count == 0)
        {
            Current = null;
            return;
        }
        int at = Current == null ? -1 : s_Candidates.IndexOf(Current);
        int next = at < 0 ? (step >= 0 ? 0 : s_Candidates.Count - 1) : ((at + step) % s_Candidates.Count + s_Candidates.Count) % s_Candidates.Count;
        Current = s_Candidates[next];
    }

    /// <summary>Presses the focused button; false when there is none to press.</summary>
    public static bool Press()
    {
        if (!HasFocus) return false;
        Current!.Click();
        return true;
    }

    public static void Clear() => Current = null;

    /// <summary>The front layer's pressable buttons in reading order: top to bottom, then left to right.</summary>
    public static void Collect(List<UiButton> into)
    {
        into.Clear();
        int front = int.MinValue;
        IReadOnlyList<UiElement> elements = Ui.DrawOrder;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not UiButton b || !IsCandidate(b)) continue;
            int order = RootOrder(b);
            if (order > front)
            {
                front = order;
                into.Clear();
            }
            if (order == front) into.Add(b);
        }
        into.Sort(static (a, b) =>
        {
            Vector2 ca = Centre(a), cb = Centre(b);
            // Buttons whose middles are within a few units share a row.
            if (MathF.Abs(ca.Y - cb.Y) > 8f) return ca.Y.CompareTo(cb.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    private static bool IsCandidate(UiButton b) =>
        !b.IsDestroyed && b.IsActiveAndEnabled && b.Interactable && b.RaycastTarget && b.WorldAlpha > 0.01f && b.CanvasRect.Z > 0;

    private static bool InFrontLayer(UiButton b)
    {
        Collect(s_Candidates);
        return s_Candidates.Contains(b);
    }

    private static int RootOrder(UiElement e)
    {
        UiElement root = e;
        for (UiElement? p = e.ParentElement; p != null; p = p.ParentElement) root = p;
        return root.SortOrder;
    }

    private static Vector2 Centre(UiElement e)
    {
        Vector4 r = e.CanvasRect;
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    internal static void Reset() => Current = null;
}
