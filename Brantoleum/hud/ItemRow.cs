using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Hud;

/// <summary>Lays the shown item buttons out side by side, centred in the row, so hidden ones leave no gap.</summary>
public sealed class ItemRow : Component
{
    public readonly List<ItemButton> Buttons = new();

    public float Spacing = 116f;

    protected override void Update() => Arrange();

    public void Arrange()
    {
        int shown = 0;
        foreach (ItemButton b in Buttons)
            if (b.GameObject.ActiveSelf) shown++;
        float x = -(shown - 1) * Spacing * 0.5f;
        foreach (ItemButton b in Buttons)
        {
            if (!b.GameObject.ActiveSelf || b.GetComponent<UiElement>() is not { } e) continue;
            e.Position = new Vector2(x, e.Position.Y);
            x += Spacing;
        }
    }
}
