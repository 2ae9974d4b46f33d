using System.Text;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The activity house menu's decisions that need no widgets: how far the window shrinks, how a list item
/// reads, which level and which difficulty hint a game shows.</summary>
public static class ActivityHouseRules
{
    public const float ScaleMin = 0.3f;
    public const float ScaleMax = 1f;
    public const float ScreenMargin = 40f;
    public const int MaxLevel = 2;
    public const string DeliveryId = "delivery";

    /// <summary>The window's uniform scale so that it fits its parent with a margin.</summary>
    public static float Scale(float parentWidth, float parentHeight, float windowWidth, float windowHeight)
    {
        float s = MathF.Min((parentWidth - ScreenMargin) / windowWidth,
            (parentHeight - ScreenMargin) / MathF.Max(windowHeight, 1f));
        return float.IsNaN(s) ? ScaleMax : Math.Clamp(s, ScaleMin, ScaleMax);
    }

    /// <summary>The status under an item's name: coming soon, or the state with "you" when the player takes part.</summary>
    public static string ItemStatus(bool comingSoon, ActivityState state, int participants, int maxPlayers, bool local)
    {
        if (comingSoon) return Loc.T("house.soon");
        string status = ActivityHouseStatus.Describe(state, participants, maxPlayers);
        return local ? status + " · " + Loc.T("house.you") : status;
    }

    public static string ItemLabel(string displayName, string status) =>
        new StringBuilder(displayName.Length + status.Length + 48).Append("<b>").Append(displayName)
            .Append("</b>\n<size=80%><color=#").Append(UiSkin.Hex(UiTheme.TextDim)).Append('>').Append(status)
            .Append("</color></size>").ToString();

    /// <summary>Busy games dim the items that are not picked, so the picked one stands out.</summary>
    public static float ItemAlpha(ActivityState state, bool selected) =>
        ActivityHouseStatus.IsBusy(state) && !selected ? 0.6f : 1f;

    public static int ClampLevel(int level) => Math.Clamp(level, 0, MaxLevel);

    /// <summary>The log's line under its level: locked while it plays, else who may choose.</summary>
    public static string LogHintKey(bool canChangeNow, bool mayChoose, bool local)
    {
        if (!canChangeNow) return "ui.log.difficulty_locked";
        if (mayChoose) return "ui.log.difficulty_ready";
        return local ? "ui.log.difficulty_leader" : "ui.log.difficulty_join";
    }

    /// <summary>Games other than the log leave their level to the host.</summary>
    public static string OtherHintKey(bool host) => host ? "ui.log.locked_hint" : "ui.log.host_hint";

    public static string DifficultyCaption(bool delivery, int level) => delivery
        ? Loc.T("delivery.route", Loc.T("delivery.route." + level))
        : Loc.T("ui.log.difficulty", Loc.T("ui.log.level." + level));

    public static string DifficultyDescription(bool delivery, int level, string hintKey) =>
        Loc.T((delivery ? "delivery.route.description." : "ui.log.description.") + level) + "\n" + Loc.T(hintKey);
}
