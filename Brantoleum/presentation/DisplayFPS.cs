using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>Shows the frame rate on its label, counted over each second of game time.</summary>
public sealed class DisplayFPS : Component
{
    private UiLabel? m_Label;
    private float m_UpdateTime;
    private int m_FPS = 1;

    private UiLabel Label => m_Label ??= GetComponent<UiLabel>() ?? throw new InvalidOperationException($"{nameof(DisplayFPS)} on '{GameObject.Name}' has no label");

    protected override void Start() => Label.Text = "";

    protected override void OnEnable()
    {
        m_UpdateTime = 0;
        m_FPS = 1;
    }

    protected override void Update()
    {
        m_UpdateTime += Time.DeltaTime;
        if (m_UpdateTime >= 1f)
        {
            Label.Text = "FPS : " + m_FPS.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_UpdateTime = 0;
            m_FPS = 1;
            return;
        }
        m_FPS++;
    }

    /// <summary>
    /// The frame-rate label near the top left corner of every scene, on an object kept across scenes; F3 shows
    /// and hides it. <paramref name="visible"/>: shown from the start.
    /// </summary>
    public static DisplayFPS Create(bool visible)
    {
        var holder = new GameObject("FPSDisplay");
        holder.AddComponent<Toggle>();
        DontDestroyOnLoad(holder);
        var label = new GameObject(nameof(DisplayFPS), holder.Transform).AddComponent(new UiLabel
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            // Under the play scenes' top bar, left of the combo band.
            Position = new Vector2(10, 140),
            Size = new Vector2(200, 32),
            FontSize = 24,
            Color = Color.White,
            OutlineColor = Color.Black,
            Align = TextAlign.Left,
            SortOrder = 10000,
        });
        var fps = label.GameObject.AddComponent<DisplayFPS>();
        label.GameObject.SetActive(visible);
        return fps;
    }

    /// <summary>Shows and hides the label under it when F3 is pressed.</summary>
    private sealed class Toggle : Component
    {
        protected override void Update()
        {
            if (!Input.KeyPressed(Key.F3) || Transform.Children.Count == 0) return;
            GameObject label = Transform.Children[0].GameObject;
            label.SetActive(!label.ActiveSelf);
        }
    }
}
