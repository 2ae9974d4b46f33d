using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Naadym;

/// <summary>The wrestling tournament's one line at the top of each participant's screen: who is called to the ring,
/// who fights and how long is left (with the keys for the two in the ring), and who won.</summary>
public sealed class KhureshHud : Component
{
    public const float Width = 560f;
    public const int HintOrder = 6;
    public const float FontSize = 26f;
    public const string HintName = "KhureshHint";

    private KhureshActivity? _activity;
    private ActivityRunner? _runner;
    private UiHint? _hint;

    public void Configure(KhureshActivity? activity, ActivityRunner? runner)
    {
        _activity = activity;
        _runner = runner;
    }

    public bool IsShown => _hint != null && EngineObject.IsAlive(_hint) && _hint.IsShown;
    public string Text => IsShown ? _hint!.Text : string.Empty;

    /// <summary>A player's name as written (escaped for rich text), else "#" and his id.</summary>
    public static string NameOf(int clientId)
    {
        string name = ServiceLocator.TryGet<PlayerSession>(out var session) && session.TryGet(clientId, out var entry) &&
                      !string.IsNullOrEmpty(entry!.Name)
            ? entry.Name
            : "#" + clientId.ToString(CultureInfo.InvariantCulture);
        return RichText.Escape(name);
    }

    /// <summary>The line for a stage as the local player sees it; empty at no stage.</summary>
    public static string Line(byte stage, int match, int a, int b, float left, int lastWinner, int local) => stage switch
    {
        KhureshActivity.StageFight => Loc.T("khuresh.fight", NameOf(a), NameOf(b), (int)MathF.Ceiling(Math.Max(0f, left))) +
                                      (local == a || local == b ? "\n<size=70%>" + Loc.T("khuresh.hint") + "</size>" : string.Empty),
        KhureshActivity.StageIntro => Loc.T("khuresh.intro", match, NameOf(a), NameOf(b)),
        KhureshActivity.StagePause => Loc.T("khuresh.winner", NameOf(lastWinner)),
        _ => string.Empty,
    };

    protected override void Update()
    {
        var activity = _activity;
        var runner = _runner;
        bool shown = activity != null && runner != null && EngineObject.IsAlive(runner) && runner.IsNetworkSpawned &&
                     runner.IsLocalParticipant && runner.State == ActivityState.Running && activity.Stage != KhureshActivity.StageIdle;
        if (!shown)
        {
            if (IsShown) _hint!.Hide();
            return;
        }
        string text = Line(activity!.Stage, activity.Match, activity.FighterA, activity.FighterB, activity.StageLeft,
            activity.LastWinner, runner!.LocalClientId);
        if (_hint == null || !EngineObject.IsAlive(_hint))
        {
            var canvas = UiCanvas.GetOrCreate();
            _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, Width);
            _hint.Center();
            _hint.SetStyle(FontSize, true);
            canvas.Corner(UiCorner.TopCenter).Add(RectTransform.Of(_hint.GameObject), HintOrder);
        }
        if (!_hint.IsShown || _hint.Text != text) _hint.Show(text, 0f);
    }

    protected override void OnDisable()
    {
        if (IsShown) _hint!.Hide();
    }

    protected override void OnDestroy()
    {
        if (_hint != null && EngineObject.IsAlive(_hint)) _hint.GameObject.Destroy();
        _hint = null;
    }
}
