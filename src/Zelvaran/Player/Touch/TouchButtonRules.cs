using Flags = Zelvaran.Player.MobileControlContext.State;
using Mode = Zelvaran.Player.MobileTouchControls.ControlMode;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;

namespace Zelvaran.Player;

/// <summary>Which touch button shows in which situation. Buttons are named by their symbol: the primary button
/// is <c>Punch</c>, the knife button in the extra-actions panel is <c>Knife</c>.</summary>
public static class TouchButtonRules
{
    /// <summary>The on-foot docks' buttons.</summary>
    public static bool InOnFootGroup(Sym button) =>
        button is Sym.Interact or Sym.Jump or Sym.Push or Sym.Punch or Sym.Use or Sym.Crouch;

    public static bool InVehicleGroup(Sym button) => button is Sym.Exit or Sym.Brake;

    /// <summary>The button's own rule for the avatar's situation, leaving its group aside.</summary>
    public static bool ButtonShows(Sym button, Mode mode, Flags flags)
    {
        bool body = MobileControlContext.BodyAvailable(flags);
        return button switch
        {
            Sym.Punch => MobileControlContext.PrimaryFor(flags) != MobileControlContext.PrimaryAction.None,
            Sym.Interact => body && Any(flags, Flags.Holding | Flags.Interaction | Flags.Revive),
            Sym.Push => Any(flags, Flags.Character) && !Any(flags, Flags.Holding | Flags.Down | Flags.Spectator | Flags.Captured),
            Sym.Use => Any(flags, Flags.Drink) && body,
            Sym.Jump or Sym.Crouch => body,
            Sym.Emote => body && mode == Mode.OnFoot,
            Sym.Ragdoll => mode == Mode.OnFoot,
            Sym.Knife => Any(flags, Flags.HasKnife) && !Any(flags, Flags.Holding | Flags.Down | Flags.Spectator),
            Sym.Brake => mode == Mode.VehicleDriver,
            _ => true,
        };
    }

    /// <summary>Whether the group that holds the button shows in the mode.</summary>
    public static bool GroupShows(Sym button, Mode mode)
    {
        if (InOnFootGroup(button)) return mode == Mode.OnFoot;
        if (InVehicleGroup(button)) return mode is Mode.VehicleDriver or Mode.VehiclePassenger;
        return true;
    }

    /// <summary>Whether the button can be seen (the extra-actions panel's buttons while it is open).</summary>
    public static bool Visible(Sym button, Mode mode, Flags flags) => GroupShows(button, mode) && ButtonShows(button, mode, flags);

    /// <summary>The stick shows except on a seat.</summary>
    public static bool StickShows(Mode mode) => mode != Mode.Seated;

    /// <summary>The image of the primary button for the action.</summary>
    public static string? PrimaryImage(MobileControlContext.PrimaryAction action) => action switch
    {
        MobileControlContext.PrimaryAction.Throw => "Throw",
        MobileControlContext.PrimaryAction.Knife => "Knife",
        MobileControlContext.PrimaryAction.Punch => "Punch",
        _ => null,
    };

    private static bool Any(Flags flags, Flags mask) => (flags & mask) != 0;
}
