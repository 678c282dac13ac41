using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Hud;

/// <summary>Lays the shown item buttons out side by side, centred in the row, so hidden ones leave no gap.</summary>
public sealed class ItemRow : Component
{
    public readonly List<ItemButton> Buttons = new();

    public float Spacing { get; init; } = 116f;

    protected override void Update() => Arrange();

    public void Arrange()
    {
        LiftOverBanner();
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

    // The row sits on the bottom margin; while an advert banner fills the bottom strip it stands on the banner.
    private void LiftOverBanner()
    {
        if (GetComponent<UiElement>() is not { } row) return;
        if (m_RestY is not float rest) m_RestY = rest = row.Position.Y;
        float inset = Services.GlobalAdManager.BannerInset;
        float y = inset > 0 ? MathF.Min(rest, -inset - BannerGap) : rest;
        if (row.Position.Y != y) row.Position = new Vector2(row.Position.X, y);
    }

    private const float BannerGap = 4f;
    private float? m_RestY;
}
