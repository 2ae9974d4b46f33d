/*
 * Picks the one localized reason that blocks an action. The methods keep no state and judge only
 * the values passed in, so a caller has to ask again when those change. Where several reasons
 * apply, the order of the tests decides which one comes back.
 */
using Zelvaran.Core;

namespace Zelvaran.Activities;

/// <summary>Why the local player cannot join, watch, get ready or start, as localized texts; null when nothing
/// stands in the way.</summary>
public static class ActivityAvailability
{
    public static string? JoinBlock(bool spawned, ActivityState state, int participants, int maxPlayers)
    {
        if (!spawned) return Loc.T("house.why.network");
        if (state == ActivityState.Running) return Loc.T("house.why.running");
        // Equality already counts as full: with maxPlayers 4, three participants give null and
        // four give the text.
        return participants >= maxPlayers ? Loc.T("house.why.full", maxPlayers) : null;
    }

    public static string? SpectateText(SpectateBlock block, int maxSpectators) => block switch
    {
        SpectateBlock.None => null,
        SpectateBlock.NotRunning => Loc.T("house.why.spectate_later"),
        SpectateBlock.Full => Loc.T("house.why.spectate_full", maxSpectators),
        SpectateBlock.Elsewhere => Loc.T("house.why.spectate_elsewhere"),
        _ => Loc.T("house.why.spectate_already"),
    };

    public static string? ReadyBlock(ActivityState state) =>
        state is ActivityState.Lobby or ActivityState.Countdown ? null : Loc.T("house.why.not_lobby");

    public static string? StartBlock(bool isHost, ActivityState state, int participants, int minPlayers)
    {
        if (!isHost) return Loc.T("house.hostonly");
        // Lobby falls through to the last arm, the one that can allow a start: with minPlayers 2,
        // one participant gives the text with 2 and 1, two give null.
        return state switch
        {
            ActivityState.Idle => Loc.T("house.why.nobody"),
            ActivityState.Countdown => Loc.T("house.why.counting"),
            ActivityState.Running => Loc.T("house.why.running"),
            ActivityState.Results => Loc.T("house.why.results"),
            _ => participants >= minPlayers ? null : Loc.T("house.why.min", minPlayers, participants),
        };
    }
}
