using Zelvaran.Core;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

/// <summary>The pause key's and the phone key's rules and the phone's cooldown line.</summary>
public class MenuRulesTests
{
    [Theory]
    [InlineData(false, false, false, PauseKeyRule.Toggle)]
    [InlineData(true, false, false, PauseKeyRule.Ignore)]       // a window that closes on Escape holds it
    [InlineData(false, true, false, PauseKeyRule.Ignore)]       // the chat input owns this Escape
    [InlineData(true, true, true, PauseKeyRule.Ignore)]
    [InlineData(false, false, true, PauseKeyRule.CancelSettings)]
    public void The_pause_key(bool escapeHeld, bool chatOwns, bool settingsOpen, PauseKeyRule expected) =>
        Assert.Equal(expected, PauseMenuRules.OnPauseKey(escapeHeld, chatOwns, settingsOpen));

    [Theory]
    [InlineData(true, false, "WorldNew", true)]
    [InlineData(true, false, "Sandbox", true)]
    [InlineData(true, false, "MainMenu", false)]   // never over the main menu
    [InlineData(true, true, "WorldNew", false)]    // the settings window stands in its place
    [InlineData(false, false, "WorldNew", false)]
    public void The_pause_window_shows(bool open, bool settingsOpen, string scene, bool expected) =>
        Assert.Equal(expected, PauseMenuRules.ShowWindow(open, settingsOpen, scene));

    [Theory]
    [InlineData(false, false, true, false, PhoneToggle.Open)]
    [InlineData(true, false, true, false, PhoneToggle.Nothing)]   // Tab typed into the chat
    [InlineData(true, true, true, false, PhoneToggle.Nothing)]
    [InlineData(false, true, true, true, PhoneToggle.Close)]      // its own focus does not keep it open
    [InlineData(false, false, true, true, PhoneToggle.Nothing)]   // the pause menu or another window holds the focus
    [InlineData(false, false, false, false, PhoneToggle.Nothing)] // the main menu
    public void The_phone_key(bool typing, bool open, bool inWorld, bool blocked, PhoneToggle expected) =>
        Assert.Equal(expected, PhoneRules.OnToggle(typing, open, inWorld, blocked));

    [Theory]
    [InlineData(12.2f, 13)]
    [InlineData(12f, 12)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    public void The_wait_is_rounded_up_to_whole_seconds(float cooldown, int expected) =>
        Assert.Equal(expected, PhoneRules.WaitSeconds(cooldown));

    [Theory]
    [InlineData(0f, false, true, "phone.call")]
    [InlineData(12.2f, false, false, "phone.call")]
    [InlineData(0f, true, false, "phone.mechanic.calling")]
    public void The_call_button_follows_the_mechanic(float cooldown, bool pending, bool canCall, string caption)
    {
        var mechanic = new FakeMechanic { CooldownRemaining = cooldown, IsPending = pending };
        Assert.Equal(canCall, PhoneRules.CanCall(mechanic));
        Assert.Equal(caption, PhoneRules.CallCaptionKey(mechanic));
    }

    [Fact]
    public void Without_a_mechanic_the_phone_says_so_and_cannot_call()
    {
        Assert.False(PhoneRules.CanCall(null));
        Assert.Equal(Loc.T("phone.mechanic.unavailable"), PhoneRules.StatusText(null));
        var waiting = new FakeMechanic { CooldownRemaining = 12.2f, StatusKey = "phone.mechanic.calling" };
        Assert.Equal(Loc.T("phone.mechanic.calling") + "\n" + Loc.T("phone.mechanic.wait", 13), PhoneRules.StatusText(waiting));
    }

    [Theory]
    [InlineData(1920f, 1080f, 700f, 1f)]
    [InlineData(1920f, 400f, 700f, 0.4685714f)]
    [InlineData(200f, 1080f, 700f, 0.34f)]
    [InlineData(100f, 100f, 700f, 0.3f)]
    public void The_phone_scales_to_fit_the_screen_between_three_tenths_and_one(float w, float h, float panel, float expected) =>
        Assert.Equal(expected, PhoneRules.Scale(w, h, panel), 4);
}

/// <summary>The mechanic contract as the phone sees it, set by the test.</summary>
public sealed class FakeMechanic : IMechanicService
{
    public string StatusKey { get; set; } = "phone.mechanic.idle";
    public bool IsPending { get; set; }
    public float CooldownRemaining { get; set; }
    public int Requests { get; private set; }

    public void RequestCar()
    {
        Requests++;
        IsPending = true;
        StatusKey = "phone.mechanic.calling";
    }
}
