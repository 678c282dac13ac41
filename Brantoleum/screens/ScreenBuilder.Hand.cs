/*
 * Builds the tutorial hand shown over the play field and returns its HandGuidePanel fully wired.
 * BuildHand puts two hands under one root, a tapping one with a ripple and a swinging one that
 * follows a path, and adds a hint line picked by game mode. Both hands come from BuildHandShape,
 * which puts rounded rectangles together through Shape. Positions count from the parent's anchor
 * and grow downward. BuildPlay stores the result in main._HP.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Ranking;
using static Brantoleum.Screens.ScreenLook;

namespace Brantoleum.Screens;

public static partial class ScreenBuilder
{
    /// <summary>Where the hand taps: over the box, where the held cube is aimed.</summary>
    public static readonly Vector2 HandPoint = new(0, -40);

    private static readonly Color s_Skin = Color.FromHex("#FFF1E0");

    /// <summary>The tutorial hand over the box with its hint; it lets every touch through to the field.</summary>
    private static HandGuidePanel BuildHand(GameMode mode)
    {
        GameObject root = Root("HandGuidePanel", HandOrder, dim: false, modal: false);
        var touch = new GameObject("TouchHand", root.Transform);
        touch.AddComponent(new UiElement { Position = HandPoint, Size = new Vector2(10, 10) });

        // The ripple: a ring that spreads and fades, and a soft disc inside it.
        var waveObject = new GameObject("TouchHand_Wave", touch.Transform);
        // Alpha 0 keeps the ring unseen until wave_scale runs; that tween grows it from 0.2 to 1.5
        // times its size, 30 to 225 units across, as it fades.
        UiImage ring = waveObject.AddComponent(new UiImage { Size = new Vector2(150, 150), Color = Color.Clear, CornerRadius = 75, OutlineColor = Color.White, OutlineWidth = 6, Alpha = 0 });
        UiImage disc = new GameObject("Disc", touch.Transform).AddComponent(new UiImage { Size = new Vector2(110, 110), Color = Color.White.WithAlpha(0.45f), CornerRadius = 55, Alpha = 0 });
        UiElement hand = BuildHandShape(touch.Transform);

        var swing = new GameObject("SwingHand", root.Transform);
        UiElement swingPlace = swing.AddComponent(new UiElement { Size = new Vector2(10, 10) });
        // The path moves swingPlace 400 units sideways at the height of HandPoint, and the hand
        // shape, a child of the same object, goes with it.
        var path = swing.AddComponent(new TutorialHandPath { path = [new Vector2(-200, -40), new Vector2(200, -40)], Target = swingPlace });
        BuildHandShape(swing.Transform);
        swing.SetActive(false);

        var hint = new GameObject("Hint", root.Transform).AddComponent(new UiImage
        {
            Position = HandPoint + new Vector2(0, 240), Size = new Vector2(600, 84), Color = Color.FromHex("#0E1630").WithAlpha(0.82f), CornerRadius = 42,
            OutlineColor = WindowEdge, OutlineWidth = 2,
        });
        Text(hint.Transform, mode == GameMode.modeCurling ? StringIndex.TutorialSlide : StringIndex.TutorialDrop, Vector2.Zero, new Vector2(560, 60), 30, Color.White);
        // wave_scale drives the ring and wave_alpha the disc; each of them changes both scale and
        // alpha.
        return root.AddComponent(new HandGuidePanel
        {
            TouchHand = touch, TouchHand_Hand = hand, TouchHand_Wave = ring, SwingHand = path,
            wave_scale = new PanelTween(ring) { FromScale = 0.2f, ToScale = 1.5f, FromAlpha = 1f, ToAlpha = 0f, Duration = 0.7f, Ease = Ease.OutCubic, Unscaled = true },
            wave_alpha = new PanelTween(disc) { FromScale = 0.3f, ToScale = 1f, FromAlpha = 1f, ToAlpha = 0f, Duration = 0.5f, Ease = Ease.OutQuad, Unscaled = true },
        });
    }

    /// <summary>A pointing hand drawn from rounded shapes, its fingertip at the parent's centre.</summary>
    private static UiElement BuildHandShape(Transform parent)
    {
        // The box hangs from its top centre, 18 right of and 6 below the parent's centre. The
        // finger spans -26 to 14 inside it, so the middle of its tip lies 12 right and 6 below.
        var hand = new GameObject("TouchHand_Hand", parent).AddComponent(new UiElement
        {
            Anchor = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(18, 6), Size = new Vector2(130, 190),
        });
        Transform h = hand.Transform;
        Shape(h, "Finger", new Vector2(-26, 0), new Vector2(40, 110));
        Shape(h, "Knuckle1", new Vector2(12, 62), new Vector2(34, 62));
        Shape(h, "Knuckle2", new Vector2(42, 70), new Vector2(32, 56));
        Shape(h, "Knuckle3", new Vector2(68, 80), new Vector2(28, 48));
        Shape(h, "Thumb", new Vector2(-62, 100), new Vector2(34, 60));
        // The palm starts at 96 while the finger ends at 110 and the knuckles at 124 to 128, so
        // the parts overlap without a gap.
        Shape(h, "Palm", new Vector2(-40, 96), new Vector2(118, 92), 30);
        // A cuff under the palm, in the game's colours.
        Shape(h, "Cuff", new Vector2(-34, 176), new Vector2(104, 28), 10, Secondary);
        return hand;
    }

    /// <summary>
    /// A negative corner means half the shorter side, which rounds the ends fully: the finger, 40
    /// by 110, gets 20. A null colour means s_Skin.
    /// </summary>
    private static void Shape(Transform hand, string name, Vector2 topLeft, Vector2 size, float corner = -1, Color? color = null)
    {
        new GameObject(name, hand).AddComponent(new UiImage
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0, 0), Position = topLeft, Size = size, Color = color ?? s_Skin,
            CornerRadius = corner < 0 ? MathF.Min(size.X, size.Y) / 2 : corner, OutlineColor = Ink, OutlineWidth = 3,
        });
    }
}
