using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>The UI system: draw order, hit tests against the pointer, hover, press and click.</summary>
public static class Ui
{
    private static readonly List<UiElement> s_Order = new(256);
    private static readonly List<UiElement> s_Roots = new(32);
    private static readonly List<UiElement> s_All = new(256);
    private static UiElement? s_PressedOn;
    private static int s_OrderFrame = -1;

    /// <summary>The text box that takes the keyboard, if any.</summary>
    public static UiTextInput? Focused { get; internal set; }

    /// <summary>Every active element in drawing order (back to front).</summary>
    public static IReadOnlyList<UiElement> DrawOrder
    {
        get
        {
            Rebuild();
            return s_Order;
        }
    }

    /// <summary>The front-most element under a screen point that blocks touches, or null.</summary>
    public static UiElement? HitTest(Vector2 screen)
    {
        Rebuild();
        Vector2 p = UiCanvas.FromScreen(screen);
        for (int i = s_Order.Count - 1; i >= 0; i--)
        {
            UiElement e = s_Order[i];
            if (e.RaycastTarget && e.WorldAlpha > 0.001f && e.ContainsCanvasPoint(p)) return e;
        }
        return null;
    }

    /// <summary>The pointer is over an element that blocks touches (the field must ignore it).</summary>
    public static bool IsPointerOverUi => HitTest(Input.Input.PointerPosition) != null;

    internal static void Update()
    {
        s_OrderFrame = -1;
        UiElement? hit = HitTest(Input.Input.PointerPosition);
        foreach (UiElement e in s_Order) e.IsHovered = e == hit;

        if (Input.Input.PointerPressed)
        {
            s_PressedOn = hit;
            if (hit is UiButton b && b.Interactable) b.IsPressed = true;
            hit?.CallPointerDown();
            if (hit is not UiTextInput && Focused != null) Focused = null;
        }
        if (Input.Input.PointerReleased)
        {
            UiElement? down = s_PressedOn;
            s_PressedOn = null;
            if (down is UiButton b) b.IsPressed = false;
            down?.CallPointerUp();
            if (down != null && down == hit && down.IsActiveAndEnabled) World.Guard(down, static d => ((UiElement)d).CallPointerClick());
        }
        Focused?.HandleKeys();
        if (Focused != null && !Focused.IsActiveAndEnabled) Focused = null;
    }

    private static void Rebuild()
    {
        if (s_OrderFrame == Time.FrameCount) return;
        s_OrderFrame = Time.FrameCount;
        s_Order.Clear();
        s_Roots.Clear();
        s_All.Clear();
        Engine.Current.World.Collect(s_All);
        foreach (UiElement e in s_All)
            if (e.IsActiveAndEnabled && e.ParentElement == null && !HasRootOn(e.GameObject)) s_Roots.Add(e);
        // Insertion sort is stable: equal orders keep creation order.
        for (int i = 1; i < s_Roots.Count; i++)
        {
            UiElement e = s_Roots[i];
            int j = i - 1;
            while (j >= 0 && s_Roots[j].SortOrder > e.SortOrder) { s_Roots[j + 1] = s_Roots[j]; j--; }
            s_Roots[j + 1] = e;
        }
        foreach (UiElement root in s_Roots) Walk(root.Transform);
    }

    // An object with two elements (a dimming image and a panel's frame, say) is one root: walked once, not twice.
    private static bool HasRootOn(GameObject go)
    {
        for (int i = 0; i < s_Roots.Count; i++)
            if (s_Roots[i].GameObject == go) return true;
        return false;
    }

    private static void Walk(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        // Index loops: these lists are walked every frame and an interface enumerator would allocate.
        IReadOnlyList<Component> components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiElement e && e.Enabled && !e.IsDestroyed) s_Order.Add(e);
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    internal static void Reset()
    {
        UiFocus.Reset();
        s_Order.Clear();
        s_PressedOn = null;
        Focused = null;
        s_OrderFrame = -1;
    }
}
