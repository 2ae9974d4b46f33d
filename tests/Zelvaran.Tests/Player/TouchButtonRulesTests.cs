/*
 * Checks the rules that decide which touch buttons show, what the primary button does and where
 * the stick appears. They are pure functions of a control mode and a set of state flags, so each
 * row stands alone and needs no scene or input. Shown turns the visible buttons into one string,
 * which lets a row state both what must show and what must not. Flags are combined on purpose, to
 * pin which one wins when two disagree.
 */
using Zelvaran.Player;
using F = Zelvaran.Player.MobileControlContext.State;
using Mode = Zelvaran.Player.MobileTouchControls.ControlMode;
using P = Zelvaran.Player.MobileControlContext.PrimaryAction;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;

namespace Zelvaran.Tests.Player;

public sealed class TouchButtonRulesTests
{
    // Every button but the extra-actions panel's, which show only while it is open.
    private static readonly Sym[] Buttons =
    {
        Sym.Interact, Sym.Jump, Sym.Push, Sym.Punch, Sym.Use, Sym.Crouch, Sym.More, Sym.Phone, Sym.Emote, Sym.View,
        Sym.Ragdoll, Sym.Knife, Sym.Exit, Sym.Brake, Sym.Pause,
    };

    /// <summary>
    /// The names come out in the order of Buttons, so an expected string has to list them in that
    /// order, and a symbol missing from the array is not checked at all.
    /// </summary>
    private static string Shown(Mode mode, F flags) =>
        string.Join(" ", Buttons.Where(b => TouchButtonRules.Visible(b, mode, flags)));

    /// <summary>
    /// Some flags take away what others give. With Holding, neither Push nor Knife shows although
    /// Character and HasKnife are set. Down removes Jump, Punch, Crouch and Emote and overrides
    /// Interaction, Character and HasKnife, while Captured takes only Punch and Push. The brake
    /// belongs to the driver; a passenger gets Exit without it.
    /// </summary>
    [Theory]
    [InlineData(Mode.OnFoot, F.None, "Jump Punch Crouch More Phone Emote View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.Holding, "Interact Jump Punch Crouch More Phone Emote View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.Holding | F.Drink | F.HasKnife | F.Character, "Interact Jump Punch Use Crouch More Phone Emote View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.Interaction | F.Character, "Interact Jump Push Punch Crouch More Phone Emote View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.HasKnife | F.KnifeOut, "Jump Punch Crouch More Phone Emote View Ragdoll Knife Pause")]
    [InlineData(Mode.OnFoot, F.Revive, "Interact Jump Punch Crouch More Phone Emote View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.Down | F.HasKnife | F.Character | F.Interaction, "More Phone View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.Spectator | F.Drink | F.Holding, "More Phone View Ragdoll Pause")]
    [InlineData(Mode.OnFoot, F.Captured | F.Character, "Jump Crouch More Phone Emote View Ragdoll Pause")]
    [InlineData(Mode.VehicleDriver, F.None, "More Phone View Exit Brake Pause")]
    [InlineData(Mode.VehiclePassenger, F.None, "More Phone View Exit Pause")]
    [InlineData(Mode.Seated, F.Interaction | F.HasKnife, "More Phone View Knife Pause")]
    public void Buttons_follow_the_mode_and_the_situation(Mode mode, F flags, string shown) =>
        Assert.Equal(shown, Shown(mode, flags));

    /// <summary>
    /// A held object beats a drawn knife, so both together give Throw, and Captured, Down or
    /// Spectator leave no action whatever is in hand.
    /// </summary>
    [Theory]
    [InlineData(F.None, P.Punch)]
    [InlineData(F.Holding, P.Throw)]
    [InlineData(F.Holding | F.KnifeOut, P.Throw)]
    [InlineData(F.KnifeOut | F.HasKnife, P.Knife)]
    [InlineData(F.KnifeOut | F.Captured, P.None)]
    [InlineData(F.Holding | F.Down, P.None)]
    [InlineData(F.Spectator, P.None)]
    public void The_primary_action_follows_the_flags(F flags, P primary)
    {
        Assert.Equal(primary, MobileControlContext.PrimaryFor(flags));
        // The image name is the enum member's own name, so renaming a member without its image
        // breaks this; None has no image and gives null.
        Assert.Equal(primary == P.None ? null : primary.ToString(), TouchButtonRules.PrimaryImage(primary));
    }

    /// <summary>
    /// Captured leaves the body available even though it takes the primary action away, so the two
    /// rules cannot be merged.
    /// </summary>
    [Theory]
    [InlineData(F.None, true)]
    [InlineData(F.Holding | F.Captured, true)]
    [InlineData(F.Down, false)]
    [InlineData(F.Spectator, false)]
    public void The_body_is_available_unless_down_or_spectating(F flags, bool body) =>
        Assert.Equal(body, MobileControlContext.BodyAvailable(flags));

    [Fact]
    public void The_stick_shows_everywhere_but_on_a_seat()
    {
        // A passenger keeps the stick although he has no brake button; only Mode.Seated hides it.
        Assert.True(TouchButtonRules.StickShows(Mode.OnFoot));
        Assert.True(TouchButtonRules.StickShows(Mode.VehicleDriver));
        Assert.True(TouchButtonRules.StickShows(Mode.VehiclePassenger));
        Assert.False(TouchButtonRules.StickShows(Mode.Seated));
    }
}
