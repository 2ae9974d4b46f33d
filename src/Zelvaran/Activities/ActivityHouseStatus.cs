using Zelvaran.Core;

namespace Zelvaran.Activities;

/// <summary>The one-line status of an activity, shared by the house board and the activity house menu.</summary>
public static class ActivityHouseStatus
{
    public static string Describe(ActivityState state, int participants, int maxPlayers) => state switch
    {
        ActivityState.Lobby => Loc.T("house.status.lobby", participants, maxPlayers),
        ActivityState.Countdown => Loc.T("house.status.countdown", participants, maxPlayers),
        ActivityState.Running => Loc.T("house.status.running"),
        ActivityState.Results => Loc.T("house.status.results"),
        _ => Loc.T("house.status.free"),
    };

    public static bool IsBusy(ActivityState state) => state is ActivityState.Running or ActivityState.Results;
}
