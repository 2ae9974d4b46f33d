using System.Globalization;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the horror case's presentation:
/// <list type="bullet">
/// <item>"spectral horror": on the server, plays every case in horror ("PEER spectral horror=True")</item>
/// <item>"spectral cue &lt;cue&gt;": on the server, sends the spectral cue 1 m above the lair</item>
/// <item>"spectral glimpse": on the server, sends the glimpse</item>
/// <item>"spectral hunt": on the server, brings the running case's spirit to a hunt at once</item>
/// <item>"spectral state &lt;tag&gt;": one "PEER spectral tag=… catalog= active= visible= shown= model= gap= threat= bursts="
/// line: whether this peer has a catalog, sees the presentation, shows the spirit, has its model, in how many frames
/// it showed it, whether a glimpse call came, how far the model stands from the synchronized spirit, and the cues it
/// drew so far</item>
/// </list></summary>
public static class SpectralCommands
{
    private static readonly List<byte> Bursts = new();
    private static ShamanActivity? _subscribed;
    private static int _shownFrames;

    private static ShamanActivity? Find() =>
        ActivityRunner.All.FirstOrDefault(r => r.ActivityId == ShamanActivity.ActivityId)?.GetComponent<ShamanActivity>();

    public static void Tick()
    {
        var game = Find();
        if (game != null && game.HorrorSpiritShown) _shownFrames++;
        if (game == null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.SpectralCueShown += (cue, _) => Bursts.Add(cue);
    }

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "spectral") return false;
        Tick();
        var game = Find();
        if (game == null)
        {
            Console.WriteLine("PEER spectral none");
            return true;
        }
        switch (w[1])
        {
            case "horror":
                game.HorrorEnabledForTests = true;
                Console.WriteLine("PEER spectral horror=True");
                return true;
            case "cue" when w.Length == 3 && byte.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte cue):
                game.ObserversSpectralCueRpc(cue, game.SpectralLair + System.Numerics.Vector3.UnitY);
                Console.WriteLine("PEER spectral cue=" + cue.ToString(CultureInfo.InvariantCulture));
                return true;
            case "glimpse":
                game.ObserversHorrorGlimpseRpc();
                Console.WriteLine("PEER spectral glimpse=sent");
                return true;
            case "hunt":
                var session = game.Flow.Horror.Mode.Session;
                if (session != null && session.Threat != HorrorThreat.Hunting)
                {
                    if (session.Threat != HorrorThreat.Warning) session.BeginWarning();
                    session.Tick(HorrorSession.WarningSeconds + 0.05f, false);
                }
                Console.WriteLine("PEER spectral hunt=" + (session?.Threat.ToString() ?? "-"));
                return true;
            case "state" when w.Length == 3:
                var model = game.HorrorSpiritModel;
                string gap = model == null ? "-" : System.Numerics.Vector3.Distance(model.Transform.Position, game.SpectralPosition).ToString("0.###", CultureInfo.InvariantCulture);
                Console.WriteLine("PEER spectral tag=" + w[2] + " catalog=" + (game.SpectralCatalog != null) + " active=" + game.HorrorActive +
                                  " visible=" + game.SpectralVisible + " shown=" + game.HorrorSpiritShown + " model=" + (model != null) + " shownFrames=" + _shownFrames.ToString(CultureInfo.InvariantCulture) +
                                  " glimpsed=" + float.IsFinite(game.HorrorGlimpseUntil) +
                                  " gap=" + gap + " threat=" + game.HorrorThreatState + " bursts=" +
                                  (Bursts.Count == 0 ? "-" : string.Join(",", Bursts.Select(b => b.ToString(CultureInfo.InvariantCulture)))));
                return true;
            default:
                return false;
        }
    }
}
