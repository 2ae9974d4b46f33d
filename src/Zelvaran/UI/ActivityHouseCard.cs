/*
 * Turns a snapshot of facts about one game into captions, enabled flags and a reason, without
 * touching widgets or the runner. Coming soon and games with a room return early with neither
 * ready nor start button. For the rest, the join case is settled first and leaves a candidate
 * reason, then ready and start are worked out, and finally one reason is chosen.
 */
using Zelvaran.Activities;
using Zelvaran.Core;

namespace Zelvaran.UI;

/// <summary>The house card's buttons and reason line by the first case that applies: coming soon, a game played
/// in its own room, then join, leave, watch or queue up, with get-ready for a participant and start or stop for
/// the host. It only mirrors the runner's rules; the runner decides every request.</summary>
public static class ActivityHouseCard
{
    public static HouseCardButtons Buttons(in HouseCardFacts f)
    {
        if (f.ComingSoon)
            return new HouseCardButtons(Loc.T("house.join"), false, false, string.Empty, false, false, string.Empty, false,
                Loc.T("house.soon_hint"), true, false);

        // Null means joining is allowed; otherwise it is the text saying why not.
        string? block = ActivityAvailability.JoinBlock(f.Spawned, f.State, f.Participants, f.MaxPlayers);
        if (f.HasRoom)
        {
            if (f.Spawned && !f.Local && f.State == ActivityState.Running)
                return Roomed(Loc.T("house.spectate"), f.Spectate == null, f.Spectate ?? Loc.T("house.spectate_hint"));
            // A participant may always go back into the room, even when new players are blocked.
            // When can is false, block is therefore not null.
            bool can = block == null || f.Local;
            return Roomed(Loc.T("house.enter_room"), can, can ? Loc.T("house.room_hint") : block!);
        }

        string joinCaption;
        // DropQueue tells the caller to forget its queue mark: set once the player is in, or when
        // the game is neither running nor showing results.
        bool joinOn, dropQueue = false, resultsCase = false;
        string? candidate = null;
        if (f.Local)
        {
            joinCaption = Loc.T("house.leave");
            joinOn = true;
            dropQueue = true;
        }
        else if (f.Spawned && f.State == ActivityState.Running)
        {
            joinCaption = Loc.T("house.spectate");
            joinOn = f.Spectate == null;
            candidate = f.Spectate ?? Loc.T("house.spectate_hint");
        }
        else if (f.Spawned && f.State == ActivityState.Results)
        {
            resultsCase = true;
            joinCaption = Loc.T(f.Queued ? "house.queued" : "house.join_queue");
            joinOn = block == null && !f.Queued;
            candidate = block;
        }
        else
        {
            joinCaption = Loc.T("house.join");
            joinOn = block == null;
            candidate = block;
            dropQueue = true;
        }

        string readyCaption = f.Local ? Loc.T(f.LocalReady ? "house.notready" : "house.ready") : string.Empty;
        bool readyOn = f.Local && ActivityAvailability.ReadyBlock(f.State) == null;

        bool stopping = f.State is ActivityState.Countdown or ActivityState.Running;
        // Null for a host who can stop the game, so no reason against starting is shown then.
        string? startBlock = f.Host
            ? stopping ? null : ActivityAvailability.StartBlock(true, f.State, f.Participants, f.MinPlayers)
            : Loc.T("house.hostonly");
        string startCaption = f.Host ? Loc.T(stopping ? "house.stop" : "house.start") : string.Empty;
        bool startOn = f.Host && (stopping || startBlock == null);

        string reason;
        // The first match wins: what concerns the join button comes before hints, and the start
        // block is shown only when nothing else applies. A player who can join a half-empty game
        // thus reads why it cannot start yet.
        if (candidate != null) reason = candidate;
        else if (resultsCase) reason = Loc.T(f.Queued ? "house.why.queued" : "house.why.results");
        else if (!f.Local && f.ParticipantElsewhere) reason = Loc.T("house.moving");
        else if (f.IsLog && !f.Host) reason = Loc.T(f.Local ? "ui.log.ready_hint" : "ui.log.join_hint");
        else reason = startBlock ?? string.Empty;

        return new HouseCardButtons(joinCaption, joinOn, f.Local, readyCaption, readyOn, f.Host, startCaption, startOn,
            reason, false, dropQueue);
    }

    private static HouseCardButtons Roomed(string caption, bool on, string reason) =>
        new(caption, on, false, string.Empty, false, false, string.Empty, false, reason, false, false);
}
