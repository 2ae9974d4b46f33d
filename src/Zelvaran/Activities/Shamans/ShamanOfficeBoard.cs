/*
 * Keeps a wall text in step with the room's state by polling. Each frame Update finds the runner
 * and its activity through caching properties and, once the runner is spawned on the network and
 * the interval has passed, calls Refresh. Refresh gathers the participants into the reused team
 * list, has the static Describe build the complete text, and assigns it only if it differs from
 * what is shown. Nothing happens until Configure has supplied a living text.
 */
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;

namespace Zelvaran.Activities.Shamans;

/// <summary>The office's wall board: the locations, the chosen case with its place among its location's cases and its
/// intro, and who of the participants is ready. Read on every peer from the activity's chosen case and this peer's
/// pack; it changes nothing.</summary>
public sealed class ShamanOfficeBoard : Component
{
    public const float DefaultRefreshInterval = 0.25f;
    public const float MinRefreshInterval = 0.05f;
    public const string Grey = "#888888";

    private WorldText? _text;
    private float _refreshInterval = DefaultRefreshInterval;
    private ActivityRunner? _runner;
    private ShamanActivity? _activity;
    private readonly List<(string Name, bool Ready)> _team = new();
    private float _timer;

    public void Configure(WorldText? text) => _text = text;

    public float RefreshInterval
    {
        get => _refreshInterval;
        // NaN and infinities fall back to 0.25 s; finite values are only bounded from below, so 0
        // or -3 becomes 0.05 and 10 stays 10.
        set => _refreshInterval = float.IsFinite(value) ? Math.Max(MinRefreshInterval, value) : DefaultRefreshInterval;
    }

    public WorldText? Text => _text;

    /// <summary>How many times the board's text was assigned.</summary>
    public int Writes { get; private set; }

    /// <summary>The runner of the room whose scene this board stands in, looked up until found.</summary>
    public ActivityRunner? Runner
    {
        get
        {
            if (_runner != null && IsAlive(_runner)) return _runner;
            _runner = ActivityRoom.RunnerIn(GameObject.Scene?.Name);
            // The cached activity was taken from the runner just replaced, so it is dropped and
            // looked up again on the new one.
            _activity = null;
            return _runner;
        }
    }

    public ShamanActivity? Activity
    {
        // A living cached activity is returned without consulting Runner, so a change of runner is
        // noticed only when Runner itself is read.
        get
        {
            if (_activity != null && IsAlive(_activity)) return _activity;
            _activity = Runner?.GetComponent<ShamanActivity>();
            return _activity;
        }
    }

    protected override void Update()
    {
        if (_text == null || !IsAlive(_text)) return;
        // Runner is read before Activity because its getter clears the cached activity when the
        // old runner has died.
        var runner = Runner;
        var activity = Activity;
        if (runner == null || activity == null || !runner.IsNetworkSpawned) return;
        // Time counts only while runner and activity are present and spawned, so the first text
        // comes one interval after that.
        _timer += Time.DeltaTime;
        if (_timer < _refreshInterval) return;
        // The overshoot is discarded: with 0.1 s frames and a 0.25 s interval, the board refreshes
        // every 0.3 s.
        _timer = 0f;
        Refresh(runner, activity);
    }

    /// <summary>Builds the text now and writes it when it changed.</summary>
    public void Refresh(ActivityRunner runner, ShamanActivity activity)
    {
        if (_text == null || !IsAlive(_text)) return;
        _team.Clear();
        foreach (int id in runner.Participants) _team.Add((NameOf(id), runner.IsReady(id)));
        string text = Describe(activity.ChosenCase, activity.ClientPack?.Cases, ShamanActivity.IsLocationAvailable, _team, activity.HorrorEnabled);
        if (string.Equals(_text.Text, text, StringComparison.Ordinal)) return;
        _text.Text = text;
        Writes++;
    }

    /// <summary>The player list's name, escaped for the board's rich text, else "#" and the id.</summary>
    public static string NameOf(int clientId) => ShamanNames.Escaped(clientId);

    /// <summary>
    /// Depends on its arguments and the localised strings, not on the component. A null chosen case
    /// gives the loading line, a null availability check lets every location with cases count as
    /// open, and a null or empty team gives a dash.
    /// </summary>
    public static string Describe(ShamanCase? chosen, IReadOnlyList<ShamanCase>? cases, Func<string, bool>? available,
        IReadOnlyList<(string Name, bool Ready)>? team, bool horror)
    {
        var t = new StringBuilder(512);
        t.Append("<b>").Append(Loc.T("shaman.office.title")).Append("</b>\n\n");
        t.Append(Loc.T("shaman.office.locations")).Append('\n');
        string? chosenLocation = chosen == null ? null : ShamanCaseChoice.LocationOf(chosen);
        // The chosen location is tested first, so it is marked even when it has no cases or is
        // unavailable; of the rest, those failing either test are greyed.
        foreach (string id in ShamanIds.AllLocations)
        {
            string name = Loc.T("shaman.location." + id);
            if (chosenLocation != null && string.Equals(chosenLocation, id, StringComparison.Ordinal))
                t.Append("  » <b>").Append(name).Append("</b>\n");
            else if (ShamanCaseChoice.HasCases(cases, id) && (available == null || available(id)))
                t.Append("     ").Append(name).Append('\n');
            else
                t.Append("     <color=").Append(Grey).Append('>').Append(name).Append(" — ").Append(Loc.T("shaman.office.soon")).Append("</color>\n");
        }
        t.Append('\n');
        if (chosen != null)
        {
            var (position, count) = PlaceOf(chosen, cases);
            t.Append(Loc.T("shaman.office.case", chosen.Title ?? string.Empty, position, count)).Append('\n');
            // In horror mode the horror line takes the place of the case's intro.
            if (horror) t.Append("<size=80%><i>").Append(Loc.T("shaman.office.horror")).Append("</i></size>\n");
            else if (!string.IsNullOrEmpty(chosen.Intro)) t.Append("<size=80%><i>").Append(chosen.Intro).Append("</i></size>\n");
        }
        else t.Append(Loc.T("shaman.journal.loading")).Append('\n');
        t.Append('\n').Append(Loc.T("shaman.office.team")).Append('\n');
        if (team == null || team.Count == 0) t.Append("     —\n");
        else
            foreach (var (name, ready) in team)
            {
                t.Append("     ").Append(name).Append(" — ");
                if (ready) t.Append(Loc.T("shaman.office.ready"));
                else t.Append("<color=").Append(Grey).Append('>').Append(Loc.T("shaman.office.not_ready")).Append("</color>");
                t.Append('\n');
            }
        t.Append("\n<size=75%>").Append(Loc.T(horror ? "shaman.office.hint_horror" : "shaman.office.hint")).Append("</size>");
        return t.ToString();
    }

    /// <summary>The case's place among its location's cases, counting from 1 in file order, and their number.</summary>
    private static (int Position, int Count) PlaceOf(ShamanCase chosen, IReadOnlyList<ShamanCase>? cases)
    {
        if (cases == null) return (1, 1);
        string location = ShamanCaseChoice.LocationOf(chosen);
        int position = 0, count = 0;
        foreach (var c in cases)
        {
            if (!string.Equals(ShamanCaseChoice.LocationOf(c), location, StringComparison.Ordinal)) continue;
            count++;
            // Matched by reference, not by id. With locations A, B, A and the third case chosen, B
            // is skipped and the result is (2, 2).
            if (ReferenceEquals(c, chosen)) position = count;
        }
        // A chosen case that is not in the list leaves position at 0, which is raised to 1; with
        // no case at its location the answer is 1 of 1.
        return count == 0 ? (1, 1) : (Math.Max(position, 1), count);
    }
}
