/*
 * Checks the order in which SpectatorRules.Check tests its reasons to refuse a spectator, using
 * rows where several hold at once and only the first may be reported.
 */
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public sealed class SpectatorRulesTests
{
    /// <summary>
    /// A spectating participant counts as AlreadySpectating, and a full activity reports Elsewhere
    /// before Full. The count must stay below the maximum: 7 of 8 passes, 8 of 8 does not, and a
    /// maximum of 0 admits nobody.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Running, true, true, 0, 8, false, SpectateBlock.AlreadySpectating)]
    [InlineData(ActivityState.Running, true, false, 0, 8, false, SpectateBlock.IsParticipant)]
    [InlineData(ActivityState.Results, false, false, 0, 8, false, SpectateBlock.NotRunning)]
    [InlineData(ActivityState.Lobby, false, false, 0, 8, true, SpectateBlock.NotRunning)]
    [InlineData(ActivityState.Running, false, false, 8, 8, true, SpectateBlock.Elsewhere)]
    [InlineData(ActivityState.Running, false, false, 8, 8, false, SpectateBlock.Full)]
    [InlineData(ActivityState.Running, false, false, 0, 0, false, SpectateBlock.Full)]
    [InlineData(ActivityState.Running, false, false, 7, 8, false, SpectateBlock.None)]
    public void TheFirstRuleThatHoldsDecides(ActivityState state, bool participant, bool spectator, int count, int max,
        bool elsewhere, SpectateBlock expected) =>
        Assert.Equal(expected, SpectatorRules.Check(state, participant, spectator, count, max, elsewhere));
}
