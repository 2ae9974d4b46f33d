using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The festival ground hosted in the test window (under Xvfb) at noon, in each language: the standings
/// board empty and full, and the season stone's prompt as the host aims at it. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class NaadymWindowTests : TownWindowHostTest
{
    private const string MenuScene = "NaadymWindowMenu";
    private NaadymTournament _tournament = null!;

    private void Boot(string language)
    {
        Boot(language, MenuScene, () => Spawned<ActivityRunner>(WorldNewKhuresh.ObjectName) != null);
        _tournament = GameObject.FindFirst<NaadymTournament>()!;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_board_empty_and_full_and_the_stones_prompt(string language)
    {
        Boot(language);
        Stand(new Vector3(0f, 1f, -197.5f), 180f, 2f, 180);
        CaptureWhen($"naadym-{language}-board-empty", () => _tournament.ShownText.Contains(Loc.T("naadym.board.empty")));
        _tournament.Standings.Add(Enumerable.Range(0, 10).Select(i => new ScoreEntry(i, (i % 2 == 0 ? "Анна " : "Bold ") + i, 0f, i + 1, false)).ToArray());
        _tournament.Publish();
        Assert.True(StepUntil(() => _tournament.ShownText.Contains("8. ")));
        CaptureWhen($"naadym-{language}-board-full", () => _tournament.ShownText.Contains("8. "));

        Stand(new Vector3(6f, 1f, -205.6f), 180f, 20f, 60);
        var interactor = Player.GetComponentInChildren<Interactor>()!;
        bool focused = StepUntil(() => interactor.Current is SeasonStone, 5);
        Frames(30);
        TestWindow.Capture($"naadym-{language}-stone");
        Assert.True(focused, "focus " + interactor.Current);
        Assert.Equal(Loc.T("season.to_winter"), interactor.Current!.Prompt);
        Assert.True(interactor.CurrentAvailable);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
