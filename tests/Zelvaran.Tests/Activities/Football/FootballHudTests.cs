/*
 * Checks the parts of the football HUD that work without a host: the kick input's charge and
 * release, the bar's colour, the goal and score texts, and the claim on the primary action. The
 * input is stepped with button flags and a clock value given by the test, so hold times need no
 * waiting. The claims compete for one IPrimaryActionOverride entry in ServiceLocator, and the
 * texts depend on the language loaded into Loc just before.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Football;

public sealed class FootballHudTests : GameTest
{
    private sealed class Holder : IPrimaryActionOverride
    {
        public bool CapturesPrimaryAction => true;
    }

    /// <summary>
    /// A holder that belongs to a game object, so it can be destroyed while it still has the slot.
    /// </summary>
    private sealed class HolderComponent : Component, IPrimaryActionOverride
    {
        public bool CapturesPrimaryAction => true;
    }

    /// <summary>
    /// The charge is the time held divided by 0.8 s and capped at 1: 0.4 s gives 0.5, while 2 s
    /// gives 1 and not 2.5. A tap of no length is still a kick, with charge 0.
    /// </summary>
    public static TheoryData<string, float, FootballPress, float> HoldCases => new()
    {
        // name, seconds held, request, charge
        { "a short tap", 0f, FootballPress.Kick, 0f },
        { "0.4 s", 0.4f, FootballPress.Kick, 0.5f },
        { "0.8 s", 0.8f, FootballPress.Kick, 1f },
        { "2 s", 2f, FootballPress.Kick, 1f },
    };

    [Theory]
    [MemberData(nameof(HoldCases))]
    public void HoldingTheKickButtonChargesTheKickFullAtEightTenthsOfASecond(string name, float held, FootballPress press, float charge)
    {
        _ = name;
        var input = new FootballKickInput();
        Assert.Equal(FootballPress.None, input.Step(true, leftDown: true, leftUp: false, rightDown: false, 10f, out _));
        Assert.True(input.IsCharging);
        // The press was at 10 s, so the release at 10 + held gives the hold time; the charge is
        // compared to four places because of float rounding.
        Assert.Equal(press, input.Step(true, leftDown: false, leftUp: true, rightDown: false, 10f + held, out float got));
        Assert.Equal(charge, got, 4);
        Assert.False(input.IsCharging);
    }

    [Fact]
    public void AReleaseWhileTheInputIsHeldBackSendsNothingAndAPassCancelsTheCharge()
    {
        var input = new FootballKickInput();
        input.Step(true, true, false, false, 1f, out _);
        // The first argument is false here: the release is swallowed and the charge dropped with
        // it, not kept for later.
        Assert.Equal(FootballPress.None, input.Step(false, false, true, false, 1.5f, out _));
        Assert.False(input.IsCharging);

        input.Step(true, true, false, false, 2f, out _);
        // The right button passes at 2.3 s while the left is still held, so the left's release at
        // 2.5 s must not kick as well.
        Assert.Equal(FootballPress.Pass, input.Step(true, false, false, true, 2.3f, out _));
        Assert.Equal(FootballPress.None, input.Step(true, false, true, false, 2.5f, out _));

        // A button that went down while the game could not take it starts no charge.
        Assert.Equal(FootballPress.None, input.Step(false, true, false, false, 3f, out _));
        Assert.Equal(FootballPress.None, input.Step(true, false, true, false, 3.5f, out _));
    }

    [Fact]
    public void TheChargeBarRunsFromYellowToRed()
    {
        Assert.Equal(FootballHud.ChargeLow, FootballHud.ChargeColorAt(0f));
        Assert.Equal(FootballHud.ChargeHigh, FootballHud.ChargeColorAt(1f));
        // A charge above 1 keeps the end colour.
        Assert.Equal(FootballHud.ChargeHigh, FootballHud.ChargeColorAt(3f));
        Assert.Equal(0.5f * 235f / 255f, FootballHud.ChargeColorAt(0.5f).G, 4);
    }

    [Fact]
    public void AClaimTakesOnlyAFreeSlotGivesBackOnlyItsOwnAndTakesTheSlotOnceItFrees()
    {
        var first = new Holder();
        var second = new Holder();
        var a = new PrimaryActionClaim(first);
        var b = new PrimaryActionClaim(second);
        Assert.True(a.TryTake());
        Assert.False(b.TryTake());
        Assert.True(a.Holds);
        // Release by a claim that does not hold the slot must leave the holder in place; otherwise
        // one HUD could free another's.
        b.Release();
        Assert.True(a.Holds);
        a.Release();
        Assert.False(ServiceLocator.TryGet<IPrimaryActionOverride>(out _));
        Assert.True(b.TryTake());
        // Taking again what the claim already holds succeeds, so it can be called repeatedly.
        Assert.True(b.TryTake());
        Assert.Same(second, ServiceLocator.Get<IPrimaryActionOverride>());
    }

    [Fact]
    public void AHolderWhoseObjectWasDestroyedGivesWayToTheNextClaim()
    {
        var go = new GameObject("GoneHud");
        var gone = go.AddComponent<HolderComponent>();
        Assert.True(new PrimaryActionClaim(gone).TryTake());
        go.Destroy();
        // Nothing here releases the destroyed holder's claim, yet the next claim must get the slot
        // after this step.
        EngineLoop.Step(0.02f);
        var next = new Holder();
        Assert.True(new PrimaryActionClaim(next).TryTake());
        Assert.Same(next, ServiceLocator.Get<IPrimaryActionOverride>());
    }

    [Theory]
    [InlineData("en", 0, "", "GOAL! Red")]
    [InlineData("en", 1, "<b>Ann</b>", "GOAL! Blue — ")]
    [InlineData("ru", 1, "Аня", "ГОЛ! Синие — Аня")]
    public void TheGoalBannerNamesTheTeamAndTheScorerAsWritten(string language, int team, string scorer, string start)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage(language);
        string text = FootballHud.GoalText(team, scorer);
        Assert.StartsWith(start, text);
        // Markup in a name must show as plain characters, so the expected ending is the escaped
        // name. That is why the row with tags gives only the text before it.
        if (scorer.Length > 0) Assert.EndsWith(RichText.Escape(scorer), text);
        Assert.Equal(language == "en" ? "Red 2 : 1 Blue" : "Красные 2 : 1 Синие", FootballHud.ScoreLine(2, 1));
    }
}
