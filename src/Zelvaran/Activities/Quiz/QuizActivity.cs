/*
 * Links the quiz rules on the server with the players' machines. A Request method sends its RPC,
 * Call admits the caller through the runner, and the QuizServerFlow gets the client id of his
 * connection. The flow works on the same QuizSyncState that the read-only members show, so an
 * outcome returns as synchronized values, apart from two messages sent to one client. The runner
 * drives the flow through the IActivity methods, and the flow calls back through IQuizStudioHost.
 * Configure replaces the flow, so it belongs before the server starts, while OnRegisterNetwork
 * creates the RPCs the requests need.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Quiz;

/// <summary>The quiz studio on the network: the game "quiz" of the studio's runner. The server runs the rules
/// engine behind <see cref="QuizServerFlow"/> and publishes it in <see cref="QuizSyncState"/>; clients read that
/// state through the members below and act only through the request methods, which the server checks against
/// the caller's own connection. The look of the studio lives in <see cref="QuizStudioView"/>.</summary>
public sealed class QuizActivity : NetworkBehaviour, IActivity, IQuizStudioHost
{
    public const string ActivityId = "quiz";
    public const int MaxAnswerLength = 120;
    public const int MaxAdjust = 10000;
    /// <summary>
    /// Joins the three fields of an encoded result. A control character is used because a player's
    /// name may well hold ordinary punctuation.
    /// </summary>
    public const char ResultSeparator = '\u001F';
    public const char NL = '\n';
    public const string DefaultPackId = "varnok.test-pack";

    // Scene data (set by the scene builders, never by the code that runs).
    private QuizConfig? _config;
    private string _packId = DefaultPackId;
    private QuizPodium[] _podiums = Array.Empty<QuizPodium>();
    private WorldText? _screen;
    private Transform? _presenterPoint;
    private float _refreshInterval = 0.1f;
    private float _refreshTimer;

    /// <summary>
    /// One instance for the object's whole life: OnRegisterNetwork registers its variables, and a
    /// flow rebuilt by Configure must go on writing to those same ones, or clients would stop
    /// seeing the game.
    /// </summary>
    private readonly QuizSyncState _state = new();
    /// <summary>
    /// Client-side memory of the judgements heard: primed when the client starts, asked on a
    /// sequence change, reset when the client stops.
    /// </summary>
    private readonly QuizJudgementNotice _notice = new();
    private readonly QuizStudioView _view;
    /// <summary>
    /// Not readonly, because the configuration and pack id go in through the constructor, so
    /// Configure has to build a new flow.
    /// </summary>
    private QuizServerFlow _flow;
    private ActivityRunner? _runner;
    private bool _checkedScene;

    /// <summary>
    /// The RPC fields stay null until OnRegisterNetwork fills them; null! merely quiets the
    /// compiler.
    /// </summary>
    private ServerRpc<byte> _buzzRpc = null!;
    private TargetRpc<float> _falseStartRpc = null!;
    private ServerRpc<byte, byte> _chooseRpc = null!;
    private ServerRpc<int> _giveCatRpc = null!;
    private ServerRpc<int> _bidRpc = null!;
    private ServerRpc _allInRpc = null!;
    private ServerRpc _passRpc = null!;
    private ServerRpc<string> _answerRpc = null!;
    private ServerRpc<byte> _removeFinalThemeRpc = null!;
    private ServerRpc<int> _finalBetRpc = null!;
    private ServerRpc _nextPackRpc = null!;
    private ServerRpc _toggleModeRpc = null!;
    private ServerRpc<bool> _judgeRpc = null!;
    private ServerRpc<int, bool> _judgeFinalRpc = null!;
    private ServerRpc<int, int> _adjustScoreRpc = null!;
    private TargetRpc<string> _presenterAnswerRpc = null!;

    /// <summary>
    /// The flow is built here with no configuration yet, so members that forward to _flow work on
    /// an object nobody has configured.
    /// </summary>
    public QuizActivity()
    {
        _view = new QuizStudioView(this);
        _flow = new QuizServerFlow(_state, this, _config, _packId);
    }

    // ---------------------------------------------------------------- scene set-up

    /// <summary>The configuration and the pack played while none has been selected (before the server starts).</summary>
    public void Configure(QuizConfig? config, string? packId = null)
    {
        _config = config;
        _packId = string.IsNullOrEmpty(packId) ? DefaultPackId : packId;
        // The gate is stored in the flow, so it is carried over to the new one. Whatever else the
        // old flow held, such as its Game, is dropped, which is why this must not run during a
        // game.
        var gate = _flow.BuzzGate;
        _flow = new QuizServerFlow(_state, this, _config, _packId) { BuzzGate = gate };
    }

    /// <summary>The studio's props: the podiums by seat index, the screen and the presenter's place.</summary>
    public void ConfigureStudio(QuizPodium[]? podiums, WorldText? screen, Transform? presenterPoint,
        float refreshInterval = 0.1f)
    {
        _podiums = podiums ?? Array.Empty<QuizPodium>();
        _screen = screen;
        _presenterPoint = presenterPoint;
        // NaN, infinity, zero and negative values fall back to 0.1 s. With NaN the test in Update
        // would never hold the refresh back, and with infinity it would never let it through.
        _refreshInterval = float.IsFinite(refreshInterval) && refreshInterval > 0f ? refreshInterval : 0.1f;
    }

    // ---------------------------------------------------------------- read-only view

    public string Id => ActivityId;
    public QuizConfig? Config => _config;
    public string DefaultPack => _packId;
    public QuizGame? Game => _flow.Game;
    public QuizPodium[] Podiums => _podiums;
    public WorldText? Screen => _screen;
    public Transform? PresenterPoint => _presenterPoint;
    public float RefreshInterval => _refreshInterval;
    public TextLabel? ScoreScreen => _view.ScoreScreen;
    public QuizStudioView View => _view;
    /// <summary>
    /// Looked up on first use and then kept. A failed lookup is not remembered, so a runner added
    /// later is still found.
    /// </summary>
    public ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    /// <summary>The synchronized state itself, for the server's helpers and the tests.</summary>
    public QuizSyncState State => _state;

    public QuizPhase Phase => _state.Phase.Value;
    public QuizMode Mode => _state.Mode.Value;
    public uint PhaseStartTick => _state.PhaseStartTick.Value;
    public float PhaseDuration => _state.PhaseDuration.Value;
    public string RoundName => _state.RoundName.Value;
    public IReadOnlyList<int> Seats => _state.Seats;
    public IReadOnlyList<string> Themes => _state.Themes;
    public IReadOnlyList<QuizBoardCell> Cells => _state.Cells;
    public IReadOnlyList<string> Options => _state.Options;
    public IReadOnlyList<string> FinalThemes => _state.FinalThemes;
    public IReadOnlyList<int> Finalists => _state.Finalists;
    public IReadOnlyList<string> FinalAnswerLines => _state.FinalAnswerLines;
    public int ChooserId => _state.Chooser.Value;
    public int AnswererId => _state.Answerer.Value;
    public int AuctionTurnId => _state.AuctionTurn.Value;
    public int AuctionBid => _state.AuctionBid.Value;
    public int AuctionLeaderId => _state.AuctionLeader.Value;
    public int FinalTurnId => _state.FinalTurn.Value;
    public int PresenterId => _state.Presenter.Value;
    public string Header => _state.Header.Value;
    public string QuestionText => _state.QuestionText.Value;
    public string RevealedAnswer => _state.RevealedAnswer.Value;
    public string SpokenAnswer => _state.SpokenAnswer.Value;
    public string PackId => _state.PackIdSync.Value;
    public string ImagePath => _state.ImagePath.Value;
    public string AudioPath => _state.AudioPath.Value;
    public string SelectedPackId => _state.SelectedPack.Value;
    public string SelectedTitle => _state.SelectedTitle.Value;
    public int SelectedCount => _state.SelectedCount.Value;
    public uint JudgementSequence => _state.JudgementSequence.Value;
    public string LastResult => _state.LastResult.Value;
    /// <summary>
    /// The server publishes bare fields and the reader formats them, so each machine shows the same
    /// judgement in its own language.
    /// </summary>
    public string ResultText => FormatResult(_state.LastResult.Value);

    public string SelectedPackTitle => string.IsNullOrEmpty(_state.SelectedTitle.Value)
        ? string.Empty
        : Loc.T("quiz.pack_title", _state.SelectedTitle.Value, _state.SelectedCount.Value);

    /// <summary>
    /// A missing network object fails the pattern and gives false, so callers need no null test of
    /// their own.
    /// </summary>
    public bool IsNetworkSpawned => NetworkObject is { IsSpawned: true } obj && !obj.IsDestroyed;

    public int LocalClientId
    {
        get
        {
            var client = NetworkManager?.Client;
            // The id counts only for a spawned object with a started and connected client.
            // Otherwise -1 is returned, which callers must rule out before comparing it with a
            // published id.
            if (!IsNetworkSpawned || !IsClientInitialized || client == null || !client.Started || client.Connection == null)
                return -1;
            return client.ClientId;
        }
    }

    /// <summary>
    /// The first test matters: with no presenter published as -1 and no local client either, the
    /// two values would be equal and this peer would pass for the presenter.
    /// </summary>
    public bool IsLocalPresenter => _state.Presenter.Value >= 0 && _state.Presenter.Value == LocalClientId;

    /// <summary>
    /// Compares by enum order, so Idle, Lobby and Countdown have to stay at or below Countdown in
    /// ActivityState, and a new state's position decides whether options can change in it.
    /// </summary>
    public bool CanChangeOptions => Runner is { } runner && runner.State <= ActivityState.Countdown;

    /// <summary>Seconds left in the current phase by the shared tick clock; 0 for an untimed phase.</summary>
    public float PhaseTimeLeft
    {
        get
        {
            if (!IsNetworkSpawned) return 0f;
            // Without a network manager the tick counts as 0, which TimeLeft treats as a phase
            // that has just begun, giving the full duration.
            return TimeLeft(_state.PhaseDuration.Value, _state.PhaseStartTick.Value, NetworkManager?.TimeManager.Tick ?? 0);
        }
    }

    public static float TimeLeft(float duration, uint startTick, uint now)
    {
        // Written as a negated comparison so that NaN, too, counts as an untimed phase.
        if (!(duration > 0f)) return 0f;
        // A client's clock may still be behind the start tick. Elapsed time is then 0, so the
        // unsigned ticks are not subtracted the wrong way round.
        float elapsed = now > startTick ? (float)TimeManager.TicksToSeconds(startTick, now) : 0f;
        // With a duration of 10 s, 4 s elapsed leave 6, and 12 s elapsed leave 0 rather than -2.
        return Math.Max(0f, duration - elapsed);
    }

    public int SeatOf(int clientId)
    {
        // The index in Seats is the podium's index, so the order of the list carries meaning. An
        // id without a seat gives -1.
        for (int i = 0; i < _state.Seats.Count; i++)
            if (_state.Seats[i] == clientId) return i;
        return -1;
    }

    public bool IsLocalSeat(int podium)
    {
        int me = LocalClientId;
        // The me >= 0 test keeps a peer without a client id (-1) from matching a seat that holds
        // -1. The range test covers podiums beyond the end of the seat list.
        return me >= 0 && podium >= 0 && podium < _state.Seats.Count && _state.Seats[podium] == me;
    }

    public int Score(int clientId) => ScoreOf(Runner, clientId);

    /// <summary>The score in the runner's ranking, to the nearest whole number (halves to even). The ranking carries
    /// 32-bit floats, exact only up to 16 777 216.</summary>
    public static int ScoreOf(ActivityRunner? runner, int clientId)
    {
        if (runner == null) return 0;
        var ranking = runner.Ranking;
        // A linear search for the first matching entry. A client missing from the ranking scores
        // 0, the same as one with no points.
        for (int i = 0; i < ranking.Count; i++)
            if (ranking[i].ClientId == clientId) return RoundScore(ranking[i].Score);
        return 0;
    }

    public static int RoundScore(float score)
    {
        if (float.IsNaN(score)) return 0;
        // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        double r = Math.Round((double)score, MidpointRounding.ToEven);
        // The limits are compared as doubles, which hold the int range exactly, before the cast.
        // So 3 000 000 000 gives int.MaxValue, and the infinities end at the two limits instead of
        // reaching a cast that cannot represent them.
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    public static string NameOf(int clientId) => clientId < 0 ? "—" : ActivityRunner.NameOf(clientId);

    public static string DescribeMode(QuizMode mode) => Loc.T(mode == QuizMode.Host ? "quiz.mode.host" : "quiz.mode.auto");

    /// <summary>
    /// Null on a pure client, which has no running flow to ask for a folder.
    /// </summary>
    public string? ServerPackFolder => IsServerInitialized ? _flow.PackFolder : null;

    /// <summary>Until this local time (seconds) the local player is locked out after a false start.</summary>
    public float FalseStartUntil { get; private set; }

    /// <summary>The current question's answer, as the server handed it to the local presenter.</summary>
    public string PresenterAnswer { get; private set; } = string.Empty;

    // The studio view's texts.
    public string DescribeScreen() => _view.DescribeScreen();
    public string DescribeScores() => _view.DescribeScores();
    public int ViewHash() => _view.ViewHash();
    public static int CellHash(QuizBoardCell cell) => QuizStudioView.CellHash(cell);
    public Color ButtonColor(int clientId) => _view.ButtonColor(clientId);

    // ---------------------------------------------------------------- results

    public static string EncodeResult(string? name, bool correct, int delta) =>
        (name ?? string.Empty) + ResultSeparator + (correct ? "1" : "0") + ResultSeparator +
        delta.ToString(CultureInfo.InvariantCulture);

    /// <summary>Splits an encoded result; false for a text of other than three fields or a change that is not an
    /// integer.</summary>
    public static bool TryDecodeResult(string? encoded, out string name, out bool correct, out int delta)
    {
        // The outputs are set first, so a refused text leaves an empty name, false and 0: the name
        // is assigned after the checks, and a failed TryParse writes 0 to delta.
        name = string.Empty;
        correct = false;
        delta = 0;
        if (string.IsNullOrEmpty(encoded)) return false;
        var parts = encoded.Split(ResultSeparator);
        // EncodeResult("Bat", false, -200) yields the fields "Bat", "0" and "-200", which pass
        // here. The invariant culture on both sides keeps the minus sign readable between machines
        // with different regional settings.
        if (parts.Length != 3 ||
            !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out delta))
            return false;
        name = parts[0];
        // Anything but "1" reads as a wrong answer; the text is not refused for it.
        correct = parts[1] == "1";
        return true;
    }

    /// <summary>The last judgement as the screen shows it: name and signed change; any other text as it is.</summary>
    public static string FormatResult(string? encoded)
    {
        if (string.IsNullOrEmpty(encoded)) return string.Empty;
        if (!TryDecodeResult(encoded, out string name, out bool correct, out int delta)) return encoded;
        // A negative number brings its own minus sign, so a plus is added for the rest: 300
        // becomes "+300" and 0 becomes "+0".
        string change = delta >= 0 ? "+" + delta.ToString(CultureInfo.InvariantCulture) : delta.ToString(CultureInfo.InvariantCulture);
        // The name is escaped because a player's name could hold markup that the rich text would
        // otherwise interpret.
        return Loc.T(correct ? "quiz.screen.result_correct" : "quiz.screen.result_wrong", RichText.Escape(name), change);
    }

    // ---------------------------------------------------------------- server-side hooks and events

    /// <summary>When set, the server passes a buzz to the game only if it returns true for the caller.</summary>
    public Func<int, bool>? ServerBuzzGate
    {
        // Kept in the flow rather than here, hence the copy made in Configure.
        get => _flow.BuzzGate;
        set => _flow.BuzzGate = value;
    }

    public bool ServerTryGetAvatar(int clientId, out IPlayerAvatar? avatar)
    {
        avatar = null;
        var context = _flow.Context;
        // With no game or no context the result is false and the avatar stays null.
        return _flow.Game != null && context != null && context.TryGetAvatar(clientId, out avatar);
    }

    /// <summary>
    /// Raised by the studio view through RaiseViewChanged and, on a host, also directly when the
    /// phase changes or the game stops.
    /// </summary>
    public event Action? ViewChanged;
    /// <summary>
    /// Raised on a client, a host's client side included, with true for a right answer.
    /// </summary>
    public event Action<bool>? ClientAnswerJudged;
    /// <summary>
    /// This event and the next are raised from the flow's callbacks, so subscribers on a pure
    /// client hear nothing.
    /// </summary>
    public event Action<QuizPhase, QuizPhase>? ServerPhaseChanged;
    public event Action<QuizAnswerResult>? ServerAnswerJudged;

    /// <summary>For the studio view: what the windows show has changed.</summary>
    internal void RaiseViewChanged() => Guard(ViewChanged);

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        // Comes before base.Awake so that the quiz's wire registration is done ahead of the base
        // class's own set-up.
        QuizWire.Register();
        _runner = GetComponent<ActivityRunner>();
        base.Awake();
    }

    protected override void OnRegisterNetwork()
    {
        // The state decides what is registered and in which order, so a new synchronized variable
        // has to be returned by InWireOrder to be registered here.
        foreach (var sync in _state.InWireOrder()) Register(sync);
        _state.JudgementSequence.OnChange += OnJudgementSequence;

        // The pattern of the handlers below: the arguments are what the client claims, while the
        // id comes from the connection c. A client therefore cannot act under another player's id
        // by sending a different one.
        _buzzRpc = AddServerRpc<byte>((podium, c) => Call(c, id => _flow.Buzz(id, podium)));
        _falseStartRpc = AddTargetRpc<float>(OnFalseStart);
        _chooseRpc = AddServerRpc<byte, byte>((t, q, c) => Call(c, id => _flow.Choose(id, t, q)));
        _giveCatRpc = AddServerRpc<int>((target, c) => Call(c, id => _flow.GiveCat(id, target)));
        _bidRpc = AddServerRpc<int>((amount, c) => Call(c, id => _flow.Bid(id, amount)));
        _allInRpc = AddServerRpc(c => Call(c, id => _flow.AllIn(id)));
        _passRpc = AddServerRpc(c => Call(c, id => _flow.Pass(id)));
        _answerRpc = AddServerRpc<string>((answer, c) => Call(c, id => _flow.Answer(id, answer)));
        _removeFinalThemeRpc = AddServerRpc<byte>((position, c) => Call(c, id => _flow.RemoveFinalTheme(id, position)));
        _finalBetRpc = AddServerRpc<int>((amount, c) => Call(c, id => _flow.FinalBet(id, amount)));
        // Changing the pack or the mode depends on being the host, not on a player's id, so the id
        // is ignored and the host flag is passed instead.
        _nextPackRpc = AddServerRpc(c => Call(c, _ => _flow.NextPack(IsHostCaller(c))));
        _toggleModeRpc = AddServerRpc(c => Call(c, _ => _flow.ToggleMode(IsHostCaller(c))));
        // The presenter's requests take the same path as the players': the flow receives the
        // caller's id along with the verdict.
        _judgeRpc = AddServerRpc<bool>((correct, c) => Call(c, id => _flow.Judge(id, correct)));
        _judgeFinalRpc = AddServerRpc<int, bool>((target, correct, c) => Call(c, id => _flow.JudgeFinal(id, target, correct)));
        _adjustScoreRpc = AddServerRpc<int, int>((target, delta, c) => Call(c, id => _flow.AdjustScore(id, target, delta)));
        _presenterAnswerRpc = AddTargetRpc<string>(OnPresenterAnswer);
    }

    protected override void Start()
    {
        // The flag keeps the set-up error from being logged twice should Start run again.
        if (_checkedScene) return;
        _checkedScene = true;
        // The object stays active: without podiums every game simply finishes at once.
        if (_config == null || _screen == null || _podiums.Length == 0)
            Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у телеигры не заданы конфиг, экран или подиумы.");
    }

    /// <summary>
    /// True in a process that is not a dedicated server, even while its local client has no
    /// connection yet and HostClientId is still -1.
    /// </summary>
    protected override void OnStartServer() => _flow.OnServerStarted(HostClientId >= 0 || !DedicatedServer.IsDedicated);

    /// <summary>
    /// Takes the number already published as the starting point, so that a client joining late does
    /// not announce a judgement made before it came.
    /// </summary>
    protected override void OnStartClient() => _notice.Prime(_state.JudgementSequence.Value);

    protected override void OnStopClient()
    {
        // Clears what belongs to the ended session; otherwise an old lockout or an old answer
        // would still be there after the next connection.
        _notice.Reset();
        FalseStartUntil = 0f;
        PresenterAnswer = string.Empty;
    }

    protected override void Update()
    {
        _refreshTimer += Time.DeltaTime;
        if (_refreshTimer < _refreshInterval) return;
        // Set to zero, not reduced by the interval, so the overshoot is dropped. With 0.04 s
        // frames and a 0.1 s interval the view refreshes on the third frame, at 0.12 s, and
        // counting starts afresh.
        _refreshTimer = 0f;
        _view.Refresh();
    }

    protected override void OnDestroy() => _view.OnDestroy();

    // ---------------------------------------------------------------- IActivity (the runner calls these)

    public void ServerStart(ActivityContext context) => _flow.Start(context);
    public void ServerTick(float deltaTime) => _flow.Tick(deltaTime);
    public void ServerParticipantLeft(int clientId) => _flow.ParticipantLeft(clientId);
    public void ServerStop(ActivityStopReason reason) => _flow.Stop(reason);

    // ---------------------------------------------------------------- requests (client side)

    public void RequestBuzz(int podium) => Send(() => _buzzRpc.Send(LowByte(podium)));
    /// <summary>
    /// Indexes are cut to a byte, so -1 arrives as 255 and 256 as 0. Client ids and amounts in the
    /// other requests travel as whole integers.
    /// </summary>
    public void RequestChoose(int theme, int question) => Send(() => _chooseRpc.Send(LowByte(theme), LowByte(question)));
    public void RequestGiveCat(int targetClientId) => Send(() => _giveCatRpc.Send(targetClientId));
    public void RequestBid(int amount) => Send(() => _bidRpc.Send(amount));
    public void RequestAllIn() => Send(() => _allInRpc.Send());
    public void RequestPass() => Send(() => _passRpc.Send());
    public void RequestAnswer(string? answer) => Send(() => _answerRpc.Send(answer ?? string.Empty));
    public void RequestRemoveFinalTheme(int position) => Send(() => _removeFinalThemeRpc.Send(LowByte(position)));
    public void RequestFinalBet(int amount) => Send(() => _finalBetRpc.Send(amount));
    public void RequestNextPack() => Send(() => _nextPackRpc.Send());
    public void RequestToggleMode() => Send(() => _toggleModeRpc.Send());
    public void RequestJudge(bool correct) => Send(() => _judgeRpc.Send(correct));
    public void RequestJudgeFinal(int clientId, bool correct) => Send(() => _judgeFinalRpc.Send(clientId, correct));
    public void RequestAdjustScore(int clientId, int delta) => Send(() => _adjustScoreRpc.Send(clientId, delta));

    /// <summary>Only the low eight bits of an index travel.</summary>
    public static byte LowByte(int value) => unchecked((byte)value);

    /// <summary>
    /// The compiler fills in the name of the calling Request method, which RequireClient receives.
    /// The lambda puts off reading the RPC field until that check has passed.
    /// </summary>
    private void Send(Action send, [System.Runtime.CompilerServices.CallerMemberName] string method = "")
    {
        if (!RequireClient(method)) return;
        send();
    }

    // ---------------------------------------------------------------- requests (server side)

    /// <summary>Every call counts against the caller's allowance on the studio's runner; a flood of buzzes or
    /// answers is dropped there before it reaches the game or the log.</summary>
    private void Call(NetworkConnection? caller, Func<int, bool> handler)
    {
        // A call without a connection has no id to act for and is dropped.
        if (caller == null) return;
        var runner = Runner;
        if (runner == null || !runner.AdmitGameRequest(caller)) return;
        // The handler's verdict is discarded: a refused request gets no reply from here, and the
        // client learns the outcome from the synchronized state.
        handler(caller.ClientId);
    }

    /// <summary>The host is decided by the server's own connection for the caller (its local-client flag).</summary>
    private bool IsHostCaller(NetworkConnection? caller) => Runner is { } runner && runner.IsHostCaller(caller);

    private void OnFalseStart(float seconds)
    {
        // A bad duration becomes 0, which ends the lockout at once. Left in, NaN would make every
        // comparison with FalseStartUntil false.
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        // The server sends a length, not an end time, because this clock is local to the machine.
        // A new message replaces the old limit and does not add to it.
        FalseStartUntil = Time.UnscaledTime + seconds;
    }

    private void OnPresenterAnswer(string? answer) => PresenterAnswer = answer ?? string.Empty;

    private void OnJudgementSequence(uint previous, uint next, bool asServer)
    {
        // A host hears every change twice; only its client side announces.
        if (asServer || !IsClientInitialized) return;
        // The number, not the text, triggers the announcement: two equal judgements in a row leave
        // LastResult unchanged, and its own change could not tell them apart.
        if (_notice.TryHear(previous, next, _state.LastResult.Value, out bool correct))
        {
            var handler = ClientAnswerJudged;
            if (handler == null) return;
            try
            {
                handler(correct);
            }
            catch (Exception ex)
            {
                // A subscriber's exception is logged and stops here, so it does not reach the code
                // that applies network changes.
                Log.Exception(ex);
            }
        }
    }

    /// <summary>
    /// The handlers run as one call: if one throws, those subscribed after it are skipped this
    /// time, but the caller carries on.
    /// </summary>
    private static void Guard(Action? handler)
    {
        if (handler == null) return;
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private bool IsHost => IsServerInitialized && IsClientInitialized;

    // ---------------------------------------------------------------- what the server flow needs of this object

    uint IQuizStudioHost.NetworkTick => NetworkManager?.TimeManager.Tick ?? 0;

    /// <summary>The server's own local client, the presenter in host mode; -1 on a dedicated server.</summary>
    public int HostClientId
    {
        get
        {
            var server = NetworkManager?.Server;
            if (server == null || !server.Started || DedicatedServer.IsDedicated) return -1;
            // Finds the connection flagged as local. The result can still be -1 on a host whose
            // own client has not connected yet, so it should be read afresh rather than stored.
            foreach (var connection in server.Clients.Values)
                if (connection.IsLocalClient) return connection.ClientId;
            return -1;
        }
    }

    int IQuizStudioHost.PodiumCount => _podiums.Length;

    bool IQuizStudioHost.TryGetPresenterPose(out Vector3 position, out Quaternion rotation)
    {
        var point = _presenterPoint;
        // The scene may name no place, or its object may have been destroyed since; both give
        // false.
        if (point == null || !EngineObject.IsAlive(point.GameObject))
        {
            position = default;
            // The identity is set by hand because a default quaternion is all zeros, which is not
            // a rotation.
            rotation = Quaternion.Identity;
            return false;
        }
        position = point.Position;
        rotation = point.Rotation;
        return true;
    }

    bool IQuizStudioHost.IsBusyElsewhere(int clientId)
    {
        foreach (var other in ActivityRunner.All)
        {
            // The studio's own runner is skipped, or its own players would count as busy.
            if (ReferenceEquals(other, Runner)) continue;
            // An eliminated player still counts as taken by the other game.
            if (other.IsParticipant(clientId) || other.IsSpectator(clientId) || other.IsEliminated(clientId)) return true;
        }
        return false;
    }

    void IQuizStudioHost.SendFalseStart(int clientId, float seconds)
    {
        // Comparing with true covers both a missing manager and a client who has just left; in
        // either case nothing is sent.
        if (NetworkManager?.Server.TryGetConnection(clientId, out var connection) == true) _falseStartRpc.Send(connection, seconds);
    }

    void IQuizStudioHost.SendPresenterAnswer(int clientId, string answer)
    {
        // Sent to one connection instead of being put in the synchronized state, where the other
        // clients could read the answer before it is revealed.
        if (NetworkManager?.Server.TryGetConnection(clientId, out var connection) == true)
            _presenterAnswerRpc.Send(connection, answer);
    }

    /// <summary>
    /// Clears the property on this machine and sends nothing, so it reaches the presenter when he
    /// is the server's own local client.
    /// </summary>
    void IQuizStudioHost.ClearPresenterAnswer() => PresenterAnswer = string.Empty;

    void IQuizStudioHost.OnPhaseChanged(QuizPhase previous, QuizPhase next)
    {
        var handler = ServerPhaseChanged;
        if (handler != null)
        {
            try
            {
                handler(previous, next);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        // Comes after the server event, whose exceptions are caught above, so a failing subscriber
        // there cannot hold back the host's windows.
        if (IsHost) Guard(ViewChanged);
    }

    void IQuizStudioHost.OnAnswerJudged(QuizAnswerResult result)
    {
        var handler = ServerAnswerJudged;
        if (handler == null) return;
        try
        {
            // Runs inside the flow's own call, so an exception is caught here to keep it from
            // breaking off the judgement halfway.
            handler(result);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    void IQuizStudioHost.OnStopped()
    {
        // A host's windows are told at once, without waiting for the view's next timed refresh.
        if (IsHost) Guard(ViewChanged);
    }
}
