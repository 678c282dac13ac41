using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>
/// A vertical scroll view: the children of <see cref="Content"/> show only inside this element's rectangle, and
/// the wheel or a drag over it moves the content between its top and its end.
/// </summary>
public sealed class UiScrollView : UiElement
{
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 60f;

    private bool m_Dragging;
    private float m_DragStartPointer;
    private float m_DragStartOffset;

    public UiScrollView()
    {
        RaycastTarget = true;
        ClipChildren = true;
    }

    /// <summary>The element that holds the rows; its top sits at the view's top when scrolled to the top.</summary>
    public UiElement? Content { get; set; }

    /// <summary>Height of the content, canvas units.</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far the content is scrolled down, from 0 (top) to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    public float MaxOffset => MathF.Max(0, ContentHeight - Size.Y);

    /// <summary>Scrolls to <paramref name="offset"/>, kept within the content.</summary>
    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        if (Content != null) Content.Position = new Vector2(Content.Position.X, -Offset);
    }

    /// <summary>Back to the top.</summary>
    public void ResetToTop() => ScrollTo(0);

    protected override void Update()
    {
        float scale = UiCanvas.Scale <= 0 ? 1 : UiCanvas.Scale;
        if (IsHovered && Input.Input.Wheel != 0) ScrollTo(Offset - Input.Input.Wheel * WheelStep);
        if (m_Dragging)
        {
            if (!Input.Input.PointerHeld) m_Dragging = false;
            else ScrollTo(m_DragStartOffset - (Input.Input.PointerPosition.Y - m_DragStartPointer) / scale);
        }
    }

    protected override void OnPointerDown()
    {
        m_Dragging = true;
        m_DragStartPointer = Input.Input.PointerPosition.Y;
        m_DragStartOffset = Offset;
    }
}
