/*
 * Checks when the stamina bar is made, shown, coloured and removed, by driving a real movement
 * component with held keys and simulated seconds. xUnit builds the class anew for each test, so
 * each starts with a standing player, full stamina and a bound HUD that has no bar yet. The
 * timings rely on 2 s of sprint and a 5 s recharge, and the held keys carry over from one step to
 * the next.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Player;

public class StaminaHudTests : MovementTest
{
    private readonly PlayerMovement _movement;
    private readonly StaminaHud _hud;

    public StaminaHudTests()
    {
        _movement = Standing();
        _hud = _movement.GameObject.AddComponent<StaminaHud>();
        _hud.Bind(_movement);
    }

    [Fact]
    public void TheBarAppearsOnlyWhileLimitedStaminaIsNotFull()
    {
        Frames(2);
        Assert.False(_hud.IsShown);
        Assert.Null(_hud.Bar); // not made before it is needed

        // Sprinting without a limit never shows it.
        Hold(Key.W, Key.LeftShift);
        Seconds(0.5f);
        Assert.False(_hud.IsShown);

        // The sprint keys are still down, so the limit starts draining at once: after 0.5 s of 2 s
        // about three quarters are left.
        _movement.Stamina.Enabled = true;
        Seconds(0.5f);
        Assert.True(_hud.IsShown);
        var bar = _hud.Bar!;
        Assert.Equal(StaminaHud.BarName, bar.GameObject.Name);
        Assert.Equal(_movement.Stamina.Value, bar.Share, 3);
        Assert.Equal(UiTheme.Accent, bar.FillColor);
        Assert.Equal("", bar.Text);
        var rect = RectTransform.Of(bar.GameObject);
        Assert.Equal(new Vector2(StaminaHud.BarWidth, StaminaHud.BarHeight), rect.SizeDelta);
        var corner = UiCanvas.GetOrCreate().Corner(UiCorner.TopRight);
        Assert.Equal(StaminaHud.Order, corner.OrderOf(rect));

        // That makes 2.5 s of sprinting wishes: empty after 2 s, then 0.5 s of recharge to about
        // 0.1, still under the 0.3 that ends exhaustion.
        Seconds(2f);
        Assert.True(_movement.Stamina.Exhausted);
        Assert.Equal(UiTheme.Danger, bar.FillColor);

        // Recharged to full it goes away again, and the same bar comes back next time.
        Hold();
        // The wait is a little longer than a full recharge from empty.
        Seconds(5.2f);
        Assert.False(_hud.IsShown);
        Hold(Key.W, Key.LeftShift);
        Seconds(0.2f);
        Assert.True(_hud.IsShown);
        Assert.Same(bar, _hud.Bar);
    }

    [Fact]
    public void DisablingHidesTheBarAndDestroyingRemovesIt()
    {
        _movement.Stamina.Enabled = true;
        Hold(Key.W, Key.LeftShift);
        Seconds(0.3f);
        Assert.True(_hud.IsShown);
        var bar = _hud.Bar!;

        _hud.Enabled = false;
        // Disabling hides the bar at once, with no frame in between, whereas showing it again
        // takes a frame.
        Assert.False(bar.GameObject.ActiveSelf);
        _hud.Enabled = true;
        Frames(1);
        Assert.True(_hud.IsShown);

        // With no movement bound there is no stamina to show, so the bar hides although the old
        // player's stamina is not full.
        _hud.Bind(null);
        Frames(1);
        Assert.False(_hud.IsShown);

        _hud.Destroy();
        Frames(1);
        // The bar sits in a corner of the canvas and not under the player, so the HUD has to
        // remove it itself.
        Assert.False(EngineObject.IsAlive(bar.GameObject));
    }
}
