using System.Globalization;
using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// One pooled "+score" label: pops in over a merged cube, then flies to the score display while it fades out.
/// Positions are canvas points (the UI's world: x right, y down, see <see cref="UiCanvas"/>).
/// </summary>
public sealed class GameScoreLabel : Component
{
    /// <summary>The pop-in (label scale); its end starts the fade and the flight.</summary>
    public readonly LabelTween TW1Scl = new() { From = 0.4f, To = 1f, Duration = 0.3f, Ease = Ease.OutBack };

    /// <summary>
    /// The fade-out (label alpha); its end hides the label. It lasts as long as the flight, so the label fades
    /// as it reaches the score display.
    /// </summary>
    public readonly LabelTween TW3Alpha = new() { From = 1f, To = 0f, Duration = FlightTime, Ease = Ease.InCubic };

    public bool IsUse { get; private set; }

    private UiLabel? m_Label;
    private Vector2 m_Pos;
    private Vector2 m_Target;

    /// <summary>The flight from <see cref="m_Pos"/> to <see cref="m_Target"/>: 0 to 1 in 1.5 s, linear, stepped with physics.</summary>
    private readonly LabelTween m_PosTweener = new() { From = 0f, To = 1f, Duration = FlightTime, Ease = Ease.Linear };

    public const float FlightTime = 1.5f;

    private static readonly string[] s_Texts = new string[GameDefine.LevelTable.Length];

    /// <summary>The label's text, for the stage manager and tests.</summary>
    public string Text => m_Label?.Text ?? "";

    public UiLabel? Label => m_Label;

    /// <summary>Made ready once by the stage manager: found its label, hidden, tween ends bound.</summary>
    public void Init()
    {
        m_Label = GetComponent<UiLabel>();
        if (m_Label == null) Log.Warning($"{nameof(GameScoreLabel)} {Name}: no label on the object");
        GameObject.SetActive(false);
        TW1Scl.Stop();
        TW3Alpha.Stop();
        TW1Scl.Finished = OnTW1Finish;
        TW3Alpha.Finished = OnTW2Finish;
        m_PosTweener.ResetToIdle();
        m_PosTweener.Finished = null;
    }

    protected override void FixedUpdate()
    {
        if (!m_PosTweener.Advance(Time.DeltaTime)) return;
        PlaceAt(Vector2.Lerp(m_Pos, m_Target, m_PosTweener.Value));
    }

    protected override void Update()
    {
        if (m_Label == null) return;
        if (TW1Scl.Advance(Time.DeltaTime)) m_Label.Scale = TW1Scl.Value;
        if (TW3Alpha.Advance(Time.DeltaTime)) m_Label.Alpha = TW3Alpha.Value;
    }

    /// <summary>Shows "+2^(<paramref name="level"/>+1)" at <paramref name="pos"/>, bound for <paramref name="target"/>.</summary>
    public void Show(int level, Vector2 pos, Vector2 target)
    {
        IsUse = true;
        GameObject.SetActive(true);
        m_Pos = pos;
        m_Target = target;
        PlaceAt(pos);
        TW3Alpha.Delay = FadeDelay(level);
        TW3Alpha.ResetToIdle();
        TW1Scl.PlayFromStart();
        m_PosTweener.ResetToIdle();
        if (m_Label == null) return;
        m_Label.Text = ScoreText(level);
        m_Label.Scale = TW1Scl.Value;
        m_Label.Alpha = TW3Alpha.Value;
    }

    public void Hide()
    {
        if (!IsUse) return;
        IsUse = false;
        GameObject.SetActive(false);
        TW1Scl.Stop();
        TW3Alpha.Stop();
        m_PosTweener.Stop();
    }

    private void OnTW1Finish()
    {
        TW3Alpha.PlayFromStart();
        m_PosTweener.Delay = TW3Alpha.Delay;
        m_PosTweener.PlayFromStart();
    }

    private void OnTW2Finish() => Hide();

    /// <summary>Seconds the label stays fully visible after its pop: longer for bigger merges, at most 1 s.</summary>
    public static float FadeDelay(int level) => MathF.Min(level * 0.02f + 0.2f, 1.0f);

    /// <summary>"+" and the number on a cube of <paramref name="level"/> in full decimal digits.</summary>
    public static string ScoreText(int level)
    {
        if (level < 0) level = 0;
        if (level < s_Texts.Length) return s_Texts[level] ??= MakeText(level);
        // Levels past the table come too in a long game: each one's text is made once as well.
        if (!s_LaterTexts.TryGetValue(level, out string? text))
        {
            text = MakeText(level);
            if (s_LaterTexts.Count < MaxLaterTexts) s_LaterTexts[level] = text;
        }
        return text;
    }

    private const int MaxLaterTexts = 1024;
    private static readonly Dictionary<int, string> s_LaterTexts = new();

    private static string MakeText(int level) => "+" + BigInteger.Pow(2, level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Places the label's pivot on a canvas point, whatever element it sits under.</summary>
    private void PlaceAt(Vector2 canvasPoint)
    {
        if (m_Label == null) return;
        UiElement? parent = m_Label.ParentElement;
        Vector4 pr = parent?.CanvasRect ?? UiCanvas.Rect;
        float ps = parent?.WorldScale ?? 1f;
        Vector2 anchor = new(pr.X + pr.Z * m_Label.Anchor.X, pr.Y + pr.W * m_Label.Anchor.Y);
        m_Label.Position = (canvasPoint - anchor) / (ps == 0 ? 1f : ps);
    }
}
