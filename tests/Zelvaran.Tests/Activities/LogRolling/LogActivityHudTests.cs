/*
 * Checks the round HUD's text, buttons and placement by handing plain values to Refresh, with no
 * round running. StatusText works out the text from nearly the same values, so one expected string
 * serves for both it and the built HUD. The constructor loads the English strings first, since the
 * expected texts are literal. ShowFeedback and Hide change the text between refreshes, and Dispose
 * ends the HUD's life, after which Refresh must leave it empty.
 */
using System.Numerics;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The round HUD built headless on the shared canvas, in English.</summary>
public sealed class LogActivityHudTests : GameTest
{
    public LogActivityHudTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
    }

    [Theory]
    // A judge: his cooldown (rounded up) or readiness, then the rotor's speed (halves to even) and sense.
    [InlineData(true, true, 1, 0f, 2.2f, null, 96.5f, 1, 5, false, "Judge again in 3 s\nLog: 96°/s →")]
    [InlineData(true, false, 0, 0f, 0f, null, 97.5f, -1, 2, false, "Judge: Q turns back, E speeds up\nLog: 98°/s ←")]
    [InlineData(true, true, 2, 0f, 0f, null, 40f, 1, 5, true, "Judge: tap a button below\nLog: 40°/s →")]
    [InlineData(true, true, 2, 0f, 0f, "Accepted", 40f, -1, 5, false, "Accepted\nLog: 40°/s ←")]
    // On the platform of an escalating round: the stage, the shove and what a fall brings.
    [InlineData(false, true, 0, 1.1f, 0f, null, 60f, 1, 3, false,
        "Stage 1/3: one low log\nShove again in 2 s\nFall off and you become a judge.")]
    [InlineData(false, true, 2, 0f, 0f, null, 60f, 1, 2, false,
        "Stage 3/3: chaos, three beams\nShove ready: push key\nWith two players the judges stay idle.")]
    [InlineData(false, true, 1, 0f, 0f, null, 60f, 1, 4, true,
        "Stage 2/3: low log and high beam\nShove ready: push button\nFall off and you become a judge.")]
    [InlineData(false, true, 1, 0f, 0f, "Shoved!", 60f, 1, 4, false, "Shoved!")]
    // On the platform without escalation there is nothing to say but feedback.
    [InlineData(false, false, 0, 0f, 0f, null, 60f, 1, 4, false, "")]
    [InlineData(false, false, 0, 0f, 0f, "Missed", 60f, 1, 4, false, "Missed")]
    public void The_status_text_follows_the_role_and_the_layout(bool judge, bool escalation, int phase, float shove,
        float judgeCooldown, string? feedback, float speed, int direction, int participants, bool touch, string expected)
    {
        // Phase counts from 0 and the text from 1, so phase 2 reads as Stage 3/3. A shove cooldown
        // of 1.1 s shows as 2 s, 96.5°/s as 96 and 97.5°/s as 98. Feedback replaces just the first
        // line for a judge, who keeps the speed line, but the whole text for a player on the
        // platform.
        Assert.Equal(expected, LogActivityHud.StatusText(judge, escalation, phase, shove, judgeCooldown, feedback, speed,
            direction, participants, touch));
        using var hud = new LogActivityHud(null, touch);
        hud.Refresh(judge, escalation, phase, shove, judgeCooldown, true, feedback, speed, direction, participants);
        Assert.Equal(expected, hud.Text);
        // An empty text must hide the hint, not leave a blank panel.
        Assert.Equal(expected.Length > 0, hud.Hint!.IsShown);
        Assert.Equal(judge, hud.JudgeControlsShown);
    }

    [Theory]
    [InlineData(0f, true, true, true)]
    [InlineData(0f, false, true, false)]
    [InlineData(1.5f, true, false, false)]
    public void The_buttons_answer_only_a_ready_judge_and_surge_only_below_the_cap(float cooldown, bool canSurge,
        bool reverse, bool surge)
    {
        var asked = new List<LogEventKind>();
        using var hud = new LogActivityHud(asked.Add, false);
        hud.Refresh(true, true, 0, 0f, cooldown, canSurge, null, 50f, 1, 4);
        // A running cooldown disables both buttons, while canSurge affects surge alone: the second
        // row has no cooldown and still keeps reverse enabled.
        Assert.Equal(reverse, hud.ReverseButton!.Interactable);
        Assert.Equal(surge, hud.SurgeButton!.Interactable);
        // Invoke raises the callback whatever Interactable says, so the last row gets both kinds
        // too. What is checked here is which button reports which kind.
        hud.ReverseButton.OnClick.Invoke();
        hud.SurgeButton.OnClick.Invoke();
        Assert.Equal(new[] { LogEventKind.Reverse, LogEventKind.Surge }, asked);

        // Not a judge any more: the row goes away.
        hud.Refresh(false, true, 0, 0f, 0f, true, null, 50f, 1, 4);
        Assert.False(hud.JudgeControlsShown);
        Assert.False(hud.ReverseButton.Interactable);
    }

    [Theory]
    [InlineData(false, "Q · Turn back", "E · Speed up", 72f, 400f)]
    [InlineData(true, "Turn back", "Speed up", 120f, 480f)]
    public void The_touch_layout_drops_the_key_prefixes_and_sits_at_the_top_centre(bool touch, string reverse, string surge,
        float rowHeight, float width)
    {
        // The area is off-centre on purpose of the sums below: its middle is 100 + 1720 / 2 = 960,
        // its bottom 40 and its top 40 + 1000 = 1040. Anchors are these values divided by the
        // screen size.
        SafeArea.Set(new Rect(100f, 40f, 1720f, 1000f));
        using var hud = new LogActivityHud(null, touch);
        hud.Refresh(true, true, 0, 0f, 0f, true, null, 50f, 1, 4);
        Assert.Equal(reverse, hud.ReverseButton!.GameObject.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(surge, hud.SurgeButton!.GameObject.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(rowHeight, hud.Actions!.SizeDelta.Y);
        var hint = RectTransform.Of(hud.Hint!.GameObject);
        Assert.Equal(width, hint.SizeDelta.X);
        var stack = UiCanvas.GetOrCreate().Corner(UiCorner.TopLeft);
        // The row stands on the bottom centre of the safe area, 22 units up.
        var centre = (100f + 860f) / Screen.Width;
        Assert.Equal(new Vector2(centre, 40f / Screen.Height), hud.Actions.AnchorMin);
        Assert.Equal(new Vector2(0f, 22f), hud.Actions.AnchoredPosition);
        if (touch)
        {
            // The touch hint is placed by its own anchors and so has no order in the corner stack;
            // the keyboard hint stays in that stack.
            Assert.Null(stack.OrderOf(hint));
            Assert.Equal(new Vector2(centre, 1040f / Screen.Height), hint.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 1f), hint.Pivot);
            // With the pivot on its top edge, the hint hangs 144 units below the top of the safe
            // area.
            Assert.Equal(new Vector2(0f, -144f), hint.AnchoredPosition);
            Assert.Equal(36f, hud.ReverseButton.GameObject.GetComponentInChildren<TextLabel>()!.FontSize);
        }
        else
        {
            Assert.Equal(32, stack.OrderOf(hint));
        }
        // The safe area is static, so it is reset to keep this rectangle from reaching other
        // tests.
        SafeArea.Set(null);
    }

    [Fact]
    public void Feedback_hides_the_row_and_dispose_takes_both_away()
    {
        var hud = new LogActivityHud(null, false);
        hud.Refresh(true, true, 0, 0f, 0f, true, null, 50f, 1, 4);
        Assert.True(hud.JudgeControlsShown);
        hud.ShowFeedback("Shoved!");
        // Feedback set this way takes the judge's buttons off until another refresh.
        Assert.False(hud.JudgeControlsShown);
        Assert.Equal("Shoved!", hud.Text);
        hud.Hide();
        Assert.Equal(string.Empty, hud.Text);
        // Both objects are fetched before Dispose, so that their end can be checked without asking
        // the disposed HUD for them.
        var hint = hud.Hint!.GameObject;
        var row = hud.Actions!.GameObject;
        hud.Dispose();
        // One engine step lets the destruction take effect before IsAlive is asked.
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(hint));
        Assert.False(EngineObject.IsAlive(row));
        Assert.False(hud.JudgeControlsShown);
        // A late refresh must not bring the disposed HUD back.
        hud.Refresh(true, true, 0, 0f, 0f, true, null, 50f, 1, 4);
        Assert.Equal(string.Empty, hud.Text);
    }
}
