using Zelvaran.Core;

namespace Zelvaran.UI;

/// <summary>The phone's decisions, apart from its panel.</summary>
public static class PhoneRules
{
    public const float ScaleMin = 0.3f;
    public const float ScaleMax = 1f;
    public const float PanelWidth = 400f;
    public const float MarginX = 64f;
    public const float MarginY = 72f;

    /// <summary>Tab typed into a text field is text; a window holding the focus keeps the phone shut.</summary>
    public static PhoneToggle OnToggle(bool typing, bool open, bool inWorld, bool focusBlocked)
    {
        if (typing) return PhoneToggle.Nothing;
        if (open) return PhoneToggle.Close;
        return inWorld && !focusBlocked ? PhoneToggle.Open : PhoneToggle.Nothing;
    }

    /// <summary>Whole seconds left to wait, rounded up: 12.2 s reads 13.</summary>
    public static int WaitSeconds(float cooldown) => cooldown > 0f ? (int)MathF.Ceiling(cooldown) : 0;

    public static bool CanCall(IMechanicService? mechanic) =>
        mechanic != null && mechanic.CooldownRemaining <= 0f && !mechanic.IsPending;

    public static string CallCaptionKey(IMechanicService? mechanic) =>
        mechanic is { IsPending: true } ? "phone.mechanic.calling" : "phone.call";

    public static string StatusText(IMechanicService? mechanic)
    {
        if (mechanic == null) return Loc.T("phone.mechanic.unavailable");
        string text = Loc.T(mechanic.StatusKey);
        float cooldown = mechanic.CooldownRemaining;
        return cooldown > 0f ? text + "\n" + Loc.T("phone.mechanic.wait", WaitSeconds(cooldown)) : text;
    }

    /// <summary>The panel's uniform scale so that it fits the screen.</summary>
    public static float Scale(float parentWidth, float parentHeight, float panelHeight)
    {
        float s = MathF.Min((parentWidth - MarginX) / PanelWidth, (parentHeight - MarginY) / MathF.Max(panelHeight, 1f));
        return float.IsNaN(s) ? ScaleMax : Math.Clamp(s, ScaleMin, ScaleMax);
    }
}
