using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>The server's chat lines about an activity's life: sign-ups, countdown, start and result. Only the
/// activity's name may be a key ('@' plus a key, looked up by each client in its own language); counts and winner
/// names always show as written, so a player called "@menu.host" is never taken for a key.</summary>
public static class ActivityChat
{
    public const string SignupKey = "activity.chat.signup";
    public const string CountdownKey = "activity.chat.countdown";
    public const string StartedKey = "activity.chat.started";
    public const string ResultsKey = "activity.chat.results";
    public const string NoWinnerKey = "activity.chat.nowinner";

    // Every line carries the activity's name first.
    private static readonly Func<int, bool> NameIsTheOnlyKey = i => i == 0;

    public static void Signup(string name, int count, int max) =>
        Send(SignupKey, new[] { name, Number(count), Number(max) });

    public static void Countdown(string name, float seconds, int count) =>
        Send(CountdownKey, new[] { name, Number(CeilSeconds(seconds)), Number(count) });

    public static void Started(string name, int count) => Send(StartedKey, new[] { name, Number(count) });

    public static void Finished(string name, string? winners)
    {
        if (string.IsNullOrEmpty(winners)) Send(NoWinnerKey, new[] { name });
        else Send(ResultsKey, new[] { name, winners });
    }

    public static void Send(string key, string[] args)
    {
        if (!ServiceLocator.TryGet<ITextChat>(out var chat)) return;
        chat.ServerSystem(key, args, NameIsTheOnlyKey);
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The winners: the first-placed rows that did not leave, joined by ", ".</summary>
    public static string WinnerNames(IReadOnlyList<ScoreEntry>? ranking)
    {
        if (ranking == null || ranking.Count == 0) return string.Empty;
        var names = new List<string>();
        foreach (var row in ranking)
        {
            if (row.Place != 1) break;
            if (row.Left) continue;
            names.Add(row.Name ?? string.Empty);
        }
        return string.Join(", ", names);
    }

    private static int CeilSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return 0;
        double up = Math.Ceiling(seconds);
        return up >= int.MaxValue ? int.MaxValue : (int)up;
    }
}
