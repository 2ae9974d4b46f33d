/*
 * Checks the squat HUD with no activity running: the static helpers that round the sit-down count
 * and map an out reason to a text key, and the feed of players who went out. The constructor loads
 * the English texts first, because the feed test compares finished English lines.
 */
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

public sealed class SquatHudTests : GameTest
{
    public SquatHudTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.SetLanguage("en");
        Loc.Reload();
    }

    [Theory]
    [InlineData(3.2f, 4)]
    [InlineData(0.01f, 1)]
    [InlineData(4f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void The_sit_down_count_rounds_up(float left, int shown) => Assert.Equal(shown, SquatHud.SitDownCount(left));

    /// <summary>
    /// None and the undefined value 9 both fall back to the stood-up key, so an unexpected reason
    /// still gives a text.
    /// </summary>
    [Theory]
    [InlineData(SquatOut.Stood, "rayon.out.stood")]
    [InlineData(SquatOut.Fell, "rayon.out.fell")]
    [InlineData(SquatOut.LeftCardboard, "rayon.out.cardboard")]
    [InlineData(SquatOut.None, "rayon.out.stood")]
    [InlineData((SquatOut)9, "rayon.out.stood")]
    public void A_key_for_every_reason(SquatOut reason, string key) => Assert.Equal(key, SquatHud.KeyOf(reason));

    /// <summary>
    /// The fourth call pushes player 1 out of the feed. Player 3 has an empty name and player 4 no
    /// session entry, and both are shown by id.
    /// </summary>
    [Fact]
    public void Four_outs_keep_the_last_three_with_names_escaped_and_unnamed_players_by_id()
    {
        var session = new PlayerSession();
        session.Set(2, "<b>Boss</b>", false);
        session.Set(3, "", false);
        ServiceLocator.Register(session);
        var hud = new GameObject("hud").AddComponent<SquatHud>();
        hud.OnPlayerOut(1, SquatOut.Stood);
        hud.OnPlayerOut(2, SquatOut.Fell);
        hud.OnPlayerOut(3, SquatOut.LeftCardboard);
        hud.OnPlayerOut(4, SquatOut.Stood);
        Assert.Equal(3, hud.FeedCount);
        Assert.Equal(new[] { "<noparse><</noparse>b>Boss<noparse><</noparse>/b> fell over", "#3 left the cardboard", "#4 stood up" },
            hud.FeedLinesForTests);
        Assert.False(hud.IsShown); // no activity: no panels, but the feed collects
        EngineLoop.Step(0.02f);
        Assert.False(hud.IsShown);
        Assert.Equal("", hud.FeedText);
    }
}
