using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Hud;

/// <summary>
/// The HUD's keys: 1 to 6 press the shown item buttons from left to right, U opens (or closes) the upgrade
/// panel; on a gamepad the shoulder buttons pick an item, X presses it and Y opens the upgrade panel. A key
/// with no item under it, or an item that is running or cooling, plays the error sound.
/// </summary>
public sealed class ItemKeys : Component
{
    private static readonly Key[] s_Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    public required GamePanel _GP { get; init; }
    public required UpgradePanel _UP { get; init; }
    public required ItemRow Row { get; init; }

    private int m_Selected = -1;
    private UiImage? m_Highlight;

    /// <summary>The item picked with the shoulder buttons, counted among the shown ones; -1 when none is.</summary>
    public int Selected => m_Selected;

    protected override void Update()
    {
        if (Ui.Focused != null) return;
        // Behind a panel that stopped the game only the upgrade panel's own key works: it closes it.
        if (Time.TimeScale == 0)
        {
            if (_UP.IsShow && (Input.KeyPressed(Key.U) || Input.KeyPressed(Key.PadY))) _UP.Hide();
            return;
        }
        for (int i = 0; i < s_Digits.Length; i++)
            if (Input.KeyPressed(s_Digits[i])) Press(i);
        if (Input.KeyPressed(Key.U) || Input.KeyPressed(Key.PadY)) ToggleUpgrades();
        if (Input.KeyPressed(Key.PadLeftShoulder)) Select(-1);
        if (Input.KeyPressed(Key.PadRightShoulder)) Select(1);
        if (Input.KeyPressed(Key.PadX) && m_Selected >= 0) Press(m_Selected);
        ShowSelection();
    }

    /// <summary>Presses the <paramref name="index"/>-th shown item button, as a click would.</summary>
    public void Press(int index)
    {
        ItemButton? b = Shown(index);
        if (b?.Button is not { } button || !button.Interactable || !b.GameObject.ActiveInHierarchy)
        {
            FieldFx.PlaySound("error");
            return;
        }
        button.Click();
    }

    private void ToggleUpgrades()
    {
        if (_UP.IsShow) _UP.Hide();
        else _UP.Show();
    }

    private void Select(int step)
    {
        int count = ShownCount();
        if (count == 0)
        {
            m_Selected = -1;
            return;
        }
        m_Selected = m_Selected < 0 ? (step > 0 ? 0 : count - 1) : ((m_Selected + step) % count + count) % count;
    }

    // A ring around the picked button, only once a gamepad has picked one.
    private void ShowSelection()
    {
        ItemButton? b = m_Selected >= 0 && Input.LastDevice == InputDevice.Gamepad ? Shown(m_Selected) : null;
        if (b?.GetComponent<UiElement>() is not { } face)
        {
            m_Highlight?.GameObject.SetActive(false);
            return;
        }
        if (m_Highlight == null)
        {
            m_Highlight = HudLook.Image(null, "ItemPick", HudLook.Center, System.Numerics.Vector2.Zero, face.Size, Color.Clear, 22);
            m_Highlight.OutlineColor = HudLook.Gold;
            m_Highlight.OutlineWidth = 5;
        }
        if (m_Highlight.Transform.Parent != b.Transform) m_Highlight.Transform.SetParent(b.Transform);
        m_Highlight.Size = face.Size + new System.Numerics.Vector2(14, 14);
        m_Highlight.GameObject.SetActive(true);
    }

    private int ShownCount()
    {
        int n = 0;
        foreach (ItemButton b in Row.Buttons)
            if (b.GameObject.ActiveSelf) n++;
        return n;
    }

    private ItemButton? Shown(int index)
    {
        foreach (ItemButton b in Row.Buttons)
        {
            if (!b.GameObject.ActiveSelf) continue;
            if (index-- == 0) return b;
        }
        return null;
    }
}
