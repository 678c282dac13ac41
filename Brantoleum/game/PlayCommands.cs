using System.Globalization;
using Brantoleum.Hud;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// Presses made from code rather than with the pointer (the built-in player's), posted through
/// <see cref="Input.Post"/> so that they run at a tick of their own and a replay repeats them:
/// "item NAME" presses an item button, "continue" presses the continue control of the modal screen that is up.
/// </summary>
public static class PlayCommands
{
    public const string Item = "item";
    public const string Continue = "continue";

    /// <summary>Item presses that started an item, since the process started.</summary>
    public static int ItemsUsed { get; private set; }

    public static void PressItem(GameItemType type) => Input.Post(Item + " " + type.ToString());

    public static void PressContinue() => Input.Post(Continue);

    /// <summary>The command handler of play scenes; an unknown command writes a log line and does nothing.</summary>
    public static void Run(string command)
    {
        if (command == Continue)
        {
            RunContinue();
            return;
        }
        if (command.StartsWith(Item + " ", StringComparison.Ordinal)
            && Enum.TryParse(command.AsSpan(Item.Length + 1), ignoreCase: false, out GameItemType type)
            && Enum.IsDefined(type))
        {
            RunItem(type);
            return;
        }
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"command '{command}' is not known"));
    }

    private static void RunItem(GameItemType type)
    {
        // A command can arrive while no play scene runs (the title): it has no item to press.
        if (!MainScript.HasManager || MainScript.Manager.IsDestroyed) return;
        GamePanel gp = MainScript.Manager._GP;
        foreach (ItemButton item in gp.ItemButtonList)
        {
            if (item.SkillType != type || !item.IsActiveAndEnabled || !item.IsReady || item.Button is not { Interactable: true } button) continue;
            button.Click();
            if (!item.IsReady) ItemsUsed++;
            return;
        }
    }

    // A modal screen stops game time; its continue control is pressed as a person would.
    private static void RunContinue()
    {
        IReadOnlyList<Component> all = Engine.Current.World.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IAutoContinue screen && all[i].IsActiveAndEnabled && screen.AutoContinue()) return;
        // On the title there is no play flow waiting for the consent.
        if (MainScript.HasManager && MainScript.Manager is { IsDestroyed: false } main && main.CurrentState == MainScript.State.init) main.PostAgree();
    }
}
