using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>A clickable image with normal, hover, pressed and disabled looks.</summary>
public class UiButton : UiImage
{
    public UiButton() => RaycastTarget = true;

    /// <summary>Refused clicks (while not interactable) still block the field but do nothing.</summary>
    public bool Interactable { get; set; } = true;

    public event Action? Clicked;

    /// <summary>A click while not interactable (a refused press, for an error sound).</summary>
    public event Action? ClickRefused;

    public bool IsPressed { get; internal set; }

    /// <summary>Colour multiplied in while hovered, pressed or disabled.</summary>
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>
    /// While pressed the button and everything on it are drawn this much smaller around its centre; the hit area
    /// does not change, so a press that started near the edge still clicks where it is released.
    /// </summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>The colour drawn now, after the state's tint.</summary>
    public Color CurrentColor
    {
        get
        {
            Color tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered || ShowsFocus ? HoverTint : Color.White;
            return new Color(MathF.Min(1, Color.R * tint.R), MathF.Min(1, Color.G * tint.G), MathF.Min(1, Color.B * tint.B), Color.A * tint.A);
        }
    }

    /// <summary>The keyboard or gamepad focus is on this button and the last input was not the pointer.</summary>
    public bool ShowsFocus => UiFocus.Current == this && Input.Input.LastDevice != InputDevice.Pointer;

    /// <summary>Clicks the button from code, as a player would.</summary>
    public void Click()
    {
        if (Interactable) Clicked?.Invoke();
        else ClickRefused?.Invoke();
    }

    protected override void OnPointerClick() => Click();
}
