using System.Globalization;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the horror case's presentation:
/// <list type="bullet">
/// <item>"spectral horror": on the server, plays every case in horror ("PEER spectral horror=True")</item>
/// <item>"spectral cue &lt;cue&gt;": on the server, sends the spectral cue 1 m above the lair</item>
/// <item>"spectral glimpse": on the server, sends the glimpse</item>
/// <item>"spectral hunt": on the server, brings the running case's spirit to a hunt at once</item>
/// <item>"spectral lure": on the server, makes the case's spirit an Albys and plays its trick through the hunt
/// ("PEER spectral lure=sent", or "=early" while the trick is not due yet, "=nowhere" with no walkable point beside it)</item>
/// <item>"spectral figure &lt;tag&gt;": "PEER spectral figure tag=… standing= shows= seconds=": whether a lure figure
/// stands here now, how many have shown, and how long the last gone stood, in game seconds ("-" before one went)</item>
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
    private static double? _figureSince;
    private static double? _figureStood;
    private static int _figures;

    private static ShamanActivity? Find() =>
        ActivityRunner.All.FirstOrDefault(r => r.ActivityId == ShamanActivity.ActivityId)?.GetComponent<ShamanActivity>();

    public static void Tick()
    {
        var game = Find();
        if (game != null && game.HorrorSpiritShown) _shownFrames++;
        WatchFigure();
        if (game == null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.SpectralCueShown += (cue, _) => Bursts.Add(cue);
    }

    /// <summary>Times the lure's figure in game time, frame by frame, from the frame it first stands to the first without it.</summary>
    private static void WatchFigure()
    {
        bool standing = GameObject.Find(FolkloreLureView.SilhouetteName) is { } figure && EngineObject.IsAlive(figure);
        if (standing && _figureSince == null)
        {
            _figureSince = Time.TimeAsDouble;
            _figures++;
        }
        else if (!standing && _figureSince is { } since)
        {
            _figureStood = Time.TimeAsDouble - since;
            _figureSince = null;
        }
    }

    /// <summary>The Albys's trick as a hunt plays it: the whistle and the lure call at the walkable point beside the spirit.</summary>
    private static string Lure(ShamanActivity game)
    {
        game.Shared.SpectralKind.Value = (byte)FolkloreSpirit.Albys;
        var beside = game.SpectralPosition + System.Numerics.Vector3.UnitX * HorrorHunt.LureOffset;
        if (!Zelvaran.Engine.Navigation.Navigation.SampleNearest(beside, HorrorHunt.RoamSnap, out _)) return "nowhere";
        return game.Flow.Horror.Hunt.PlayTrick(game.SpectralPosition) ? "sent" : "early";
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
            case "lure" when game.IsServerInitialized:
                Console.WriteLine("PEER spectral lure=" + Lure(game));
                return true;
            case "figure" when w.Length == 3:
                Console.WriteLine("PEER spectral figure tag=" + w[2] + " standing=" + (_figureSince != null) +
                                  " shows=" + _figures.ToString(CultureInfo.InvariantCulture) +
                                  " seconds=" + (_figureStood is { } stood ? stood.ToString("0.###", CultureInfo.InvariantCulture) : "-"));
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
