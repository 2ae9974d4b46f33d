/*
 * Checks how RiteTracker follows a ritual as players perform it one action at a time. It is given
 * the true spirit and a list of suspects, and Perform moves progress along the rites of all of
 * them at once. The return value tells whether the action was correct or wrong, completed the true
 * rite, or completed another suspect's rite first. Small helpers build spirits and steps, so each
 * test reads as a rite followed by the actions against it.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class RiteTrackerTests
{
    /// <summary>
    /// The cast is there because the rite list holds nullable steps.
    /// </summary>
    private static SpiritDefinition Spirit(string id, string offering, params RiteStep[] rite) =>
        new() { Id = id, Offering = offering, Rite = rite.Select(r => (RiteStep?)r).ToList() };

    private static RiteStep Offer(string? item = null) => new() { Step = "offering", Item = item };
    private static RiteStep Sound(string tool, int count) => new() { Step = "sound", Tool = tool, Count = count };
    private static RiteStep Incense() => new() { Step = "incense" };
    private static RiteStep Silence(float s = 5f) => new() { Step = "silence", Seconds = s };

    [Fact]
    public void Strikes_count_towards_a_sound_step_and_another_tool_starts_over()
    {
        var truth = Spirit("a", "milk", Sound("drum", 3), Offer());
        var t = new RiteTracker(truth, new[] { truth });
        Assert.Single(t.All);
        Assert.Equal(RiteResult.Correct, t.Perform(RiteAction.Strike("drum")));
        Assert.Equal(RiteResult.Correct, t.Perform(RiteAction.Strike("drum")));
        // Strikes are counted apart from steps: after two of three the step is still open, so no
        // step is complete yet.
        Assert.Equal((0, 2), (t.CompletedSteps, t.CurrentStrikes));
        // The bell fits neither the current step nor the first one, which also wants the drum, so
        // both counters drop to zero.
        Assert.Equal(RiteResult.Wrong, t.Perform(RiteAction.Strike("bell")));
        Assert.Equal((0, 0), (t.CompletedSteps, t.CurrentStrikes));
        for (int i = 0; i < 3; i++) t.Perform(RiteAction.Strike("drum"));
        Assert.Equal(1, t.CompletedSteps);
        Assert.Equal(RiteResult.Wrong, t.Perform(RiteAction.Offering("bread")));
        Assert.Equal(0, t.CompletedSteps);
        Assert.Equal("sound:drum", RiteAction.Strike("drum").ToString());
        Assert.Equal("incense", RiteAction.Incense().ToString());
    }

    [Fact]
    public void A_misfit_that_fits_the_first_step_counts_as_it()
    {
        var truth = Spirit("a", "milk", Incense(), Offer(), Incense());
        var t = new RiteTracker(truth, null);
        t.Perform(RiteAction.Incense());
        // The tracker now waits for the offering. Incense does not fit there, but it fits step
        // one, so the rite restarts with that step already done: correct, with one step completed
        // instead of zero.
        Assert.Equal(RiteResult.Correct, t.Perform(RiteAction.Incense()));
        Assert.Equal(1, t.CompletedSteps);
        Assert.Equal(RiteResult.Correct, t.Perform(RiteAction.Offering("milk")));
        Assert.Equal(RiteResult.Completed, t.Perform(RiteAction.Incense()));
        // Completing the rite also resets it, ready to be performed again.
        Assert.Equal(0, t.CompletedSteps);
    }

    [Fact]
    public void Another_suspects_rite_completed_first_is_the_wrong_rite_and_everything_starts_over()
    {
        var truth = Spirit("a", "milk", Offer(), Incense(), Silence());
        var other = Spirit("b", "milk", Offer(), Incense());
        // A null suspect is skipped, so two rites are followed: the truth and the other spirit.
        var t = new RiteTracker(truth, new[] { truth, other, null });
        Assert.Equal(2, t.All.Count);
        Assert.Equal(RiteResult.Correct, t.Perform(RiteAction.Offering("milk")));
        // The incense is the second step of both rites. It finishes the shorter one while the
        // truth still lacks its silence, and then the progress of both is cleared, not just that
        // of the finished one.
        Assert.Equal(RiteResult.WrongRite, t.Perform(RiteAction.Incense()));
        Assert.All(t.All, p => Assert.Equal(0, p.Step));
    }

    [Fact]
    public void An_offering_step_without_an_item_wants_the_spirits_own_and_a_step_may_name_another()
    {
        var truth = Spirit("a", "milk", Offer(), Offer("bread"));
        var t = new RiteTracker(truth, null);
        // The first step names no item and so takes the spirit's own offering, milk. Bread is
        // right only at the second step, which names it.
        Assert.Equal(RiteResult.Wrong, t.Perform(RiteAction.Offering("bread")));
        Assert.Equal(RiteResult.Correct, t.Perform(RiteAction.Offering("milk")));
        Assert.Equal(RiteResult.Completed, t.Perform(RiteAction.Offering("bread")));
        Assert.Equal(2, t.TotalSteps);
    }

    [Fact]
    public void A_suspect_listed_twice_is_followed_twice_and_the_truth_not_again()
    {
        var truth = Spirit("a", "milk", Offer(), Incense());
        var other = Spirit("b", "bread", Offer(), Incense());
        var t = new RiteTracker(truth, new[] { other, truth, other });
        // The truth comes first wherever it stands in the list, and the others follow in list
        // order with repeats kept.
        Assert.Equal(new[] { "a", "b", "b" }, t.All.Select(p => p.Spirit.Id));
        Assert.Equal("offering", t.NextTrueStep!.Step);
    }
}
