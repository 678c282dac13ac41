using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Keyboard and gamepad play: the held cube moves one column a press (left / right, A / D, the pad's arrows or
/// left stick), repeated while the key is held; Space, Down or the pad's A drops it (Shift + Down, Shift + Space or
/// a trigger pull is the power drop); in Slide the same keys aim and shoot. The pointer wins while it is pressed.
/// </summary>
public sealed partial class DotController
{
    /// <summary>Hold time before a held arrow repeats, and the time between repeats, seconds of game time.</summary>
    public const float KeyRepeatDelay = 0.28f, KeyRepeatInterval = 0.09f;

    /// <summary>Sideways step of one key press in Slide, where the aim is finer than a column.</summary>
    public const float CurlingKeyStep = 0.5f;

    private int m_KeyDir;
    private float m_KeyHeldTime;
    private bool m_bKeyAim;

    private static bool Held(Key a, Key b, Key c) => Input.KeyHeld(a) || Input.KeyHeld(b) || Input.KeyHeld(c);

    private static bool Pressed(Key a, Key b, Key c) => Input.KeyPressed(a) || Input.KeyPressed(b) || Input.KeyPressed(c);

    // The keyboard does nothing while a text box has it (a name being typed).
    private static bool KeysFree => Ui.Focused == null;

    /// <summary>Columns (or aim steps) to move in this step: one at a press, then one per repeat while held.</summary>
    private int KeySteps()
    {
        int dir = (Held(Key.Left, Key.A, Key.PadLeft) ? -1 : 0) + (Held(Key.Right, Key.D, Key.PadRight) ? 1 : 0);
        // A tap shorter than a frame is pressed without ever being seen held.
        int tapped = (Pressed(Key.Left, Key.A, Key.PadLeft) ? -1 : 0) + (Pressed(Key.Right, Key.D, Key.PadRight) ? 1 : 0);
        if (dir == 0)
        {
            m_KeyDir = 0;
            return tapped;
        }
        if (dir != m_KeyDir)
        {
            m_KeyDir = dir;
            m_KeyHeldTime = 0;
            return dir;
        }
        float before = m_KeyHeldTime;
        m_KeyHeldTime += Time.FixedDeltaTime;
        if (m_KeyHeldTime < KeyRepeatDelay) return 0;
        int repeatsBefore = before < KeyRepeatDelay ? -1 : (int)((before - KeyRepeatDelay) / KeyRepeatInterval);
        int repeatsNow = (int)((m_KeyHeldTime - KeyRepeatDelay) / KeyRepeatInterval);
        return repeatsNow > repeatsBefore ? dir : 0;
    }

    private static bool DropKeyPressed => Pressed(Key.Space, Key.Down, Key.PadA) || Input.KeyPressed(Key.PadTrigger);

    private static bool PowerDropWanted =>
        Input.KeyPressed(Key.PadTrigger) || (Input.KeyHeld(Key.Shift) && (Input.KeyPressed(Key.Down) || Input.KeyPressed(Key.Space)));

    /// <summary>Drop mode by keys, while the pointer is not pressed; true when the keys acted in this step.</summary>
    private bool PhysicsKeys()
    {
        if (!KeysFree || NowDropCube == null) return false;
        int steps = KeySteps();
        bool drop = DropKeyPressed;
        if (steps == 0 && !drop && !m_bKeyAim) return false;
        float x = MathUtil.Clamp(MathF.Round(CubeDropPos.X) + steps, -AreaHalfSize, AreaHalfSize);
        CubeDropPos = CubeDropPos with { X = x };
        m_bKeyAim = true;
        EffectDropPos.SetActive(true);
        if (EffectDropPosTM != null) EffectDropPosTM.LocalPosition = PhysicsMarkerPos with { X = x };
        NowDropCube.Move(x, 0);
        if (drop) DropHeld(PowerDropWanted);
        return true;
    }

    /// <summary>Slide mode by keys, while the pointer is not pressed; true when the keys acted in this step.</summary>
    private bool CurlingKeys()
    {
        if (!KeysFree) return false;
        int steps = KeySteps();
        bool shoot = Pressed(Key.Space, Key.Up, Key.PadA);
        if (steps == 0 && !shoot && !m_bKeyAim) return false;
        float x = MathUtil.Clamp(MathF.Round(CubeDropPos.X / CurlingKeyStep) * CurlingKeyStep + steps * CurlingKeyStep, -AreaHalfSize, AreaHalfSize);
        CubeDropPos = CubeDropPos with { X = x };
        m_bKeyAim = true;
        EffectDropPos.SetActive(true);
        if (EffectDropPosTM != null) EffectDropPosTM.LocalPosition = CurlingMarkerPos with { X = x };
        NowDropCube?.SetX(x);
        if (shoot && NowDropCube != null) ShootHeld();
        return true;
    }
}
