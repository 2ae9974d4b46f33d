using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.UI;
using Zelvaran.World.DayNight;

namespace Zelvaran.Bench;

/// <summary>The town as a player's window has it: the game booted to its menu, the window set to 1280×720 in the
/// settings, Play solo pressed, the own avatar with its camera, its HUD and the chat, and a second peer joined over
/// UDP with its avatar spawned on this host; chat lines come from both, one every few seconds. <see cref="Check"/>
/// fails the run unless all of it is still so.</summary>
internal sealed class TownPlayerFrame : IDisposable
{
    /// <summary>How long the newest chat line may get before the next is said, in seconds of the frames' time;
    /// a line shows for <see cref="ChatFade.FadeSeconds"/>.</summary>
    private const float ChatCadence = 3f;

    /// <summary>Lines the chat must show whenever it is checked.</summary>
    private const int ChatLinesShown = 3;

    private static readonly string[] ChatTexts =
    {
        "Привет! Я у фонтана", "Кто на рыбалку?", "Иду к Дому занятий", "Подожди меня у моста", "Давай в кино",
    };

    private readonly string _data;
    private readonly SoloWindow _solo;
    private readonly NetworkManager _manager;
    private readonly TextChat _textChat;
    private readonly ITextChat _chat;
    private readonly ChatView _chatView;
    private RawGameClient? _peer;
    private int _said;
    private float _lastSaid = float.NegativeInfinity;

    private TownPlayerFrame(string data, SoloWindow solo, NetworkPlayer avatar)
    {
        _data = data;
        _solo = solo;
        Avatar = avatar;
        _manager = NetworkManager.Instance ?? throw new InvalidOperationException("no network manager");
        _textChat = GameObject.FindFirst<TextChat>() ?? throw new InvalidOperationException("the town has no chat");
        _chat = ServiceLocator.TryGet<ITextChat>(out var chat) ? chat : throw new InvalidOperationException("no chat service");
        _chatView = GameObject.FindFirst<ChatView>() ?? throw new InvalidOperationException("no chat window");
        View = avatar.GetComponentInChildren<PlayerCamera>(includeInactive: true) ?? throw new InvalidOperationException("the avatar has no camera");
        Hud = avatar.GetComponentInChildren<CombatHud>(includeInactive: true) ?? throw new InvalidOperationException("the avatar has no HUD");
        Clock = GameObject.FindFirst<DayNightCycle>() ?? throw new InvalidOperationException("the town has no day clock");
    }

    public NetworkPlayer Avatar { get; }
    public PlayerCamera View { get; }
    public CombatHud Hud { get; }
    public DayNightCycle Clock { get; }
    public RaylibBackend Window => _solo.Window;

    /// <summary>The frames the avatar's coming took the batches' merging on to, the merges and the worst.</summary>
    public (int Frames, int Merges, double WorstMs) MergeSpread { get; private set; }

    /// <summary>Boots the game in a fresh data folder and brings the player into the town at noon with the
    /// peer joined, the chat holding its lines and the batches merged.</summary>
    public static TownPlayerFrame Start(string title, int qualityLevel)
    {
        string data = Path.Combine(Path.GetTempPath(), "zvr-town-fps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var solo = SoloWindow.Boot(title, data);
        try
        {
            var menu = solo.WaitForMenu();
            solo.Frames(30);
            // What a player picks in the settings window: this size, windowed, no vertical sync, the preset.
            var settings = SettingsService.GetOrCreate();
            var edited = settings.Current.Clone();
            edited.ResolutionWidth = 1280;
            edited.ResolutionHeight = 720;
            edited.Fullscreen = false;
            edited.VSync = false;
            edited.FpsLimit = 0;
            edited.QualityLevel = qualityLevel;
            settings.Apply(edited);
            // The game holds the display's rate when nothing caps it; the bench lets the frame go as fast as it can.
            solo.Window.Uncap();
            int merges = StaticBatching.Rebuilds;
            var avatar = solo.PlaySolo(menu);
            var town = new TownPlayerFrame(data, solo, avatar);
            town.Clock.HourOverride = 12f;
            town.SettleMerges(merges);
            town.JoinPeer();
            town.Check("at the start");
            return town;
        }
        catch
        {
            solo.Dispose();
            TryDelete(data);
            throw;
        }
    }

    private void SettleMerges(int mergesBefore)
    {
        int frames = 0;
        double worst = 0;
        while (StaticBatching.PendingMerges > 0 && frames < 5000)
        {
            double t0 = _solo.Seconds;
            EngineLoop.Step(1f / 60f);
            worst = Math.Max(worst, (_solo.Seconds - t0) * 1000);
            frames++;
        }
        MergeSpread = (frames, StaticBatching.Rebuilds - mergesBefore, worst);
    }

    /// <summary>A second peer joins over UDP, as a client does, gets its avatar and names it; the chat gets its
    /// first lines.</summary>
    private void JoinPeer()
    {
        _peer = new RawGameClient(_manager.Server.Port, AvatarLayout.Of(Avatar.NetworkObject!), "Peer", everySnapshot: false);
        double deadline = _solo.Seconds + 60;
        while (!PeerSpawnedHere() || _chatView.VisibleLineCount < ChatLinesShown)
        {
            if (_solo.Seconds > deadline)
                throw new InvalidOperationException($"the peer did not join in a minute (joined {_peer.Joined}, on the host {PeerSpawnedHere()}, " +
                                                    $"{_chatView.VisibleLineCount} chat lines)");
            BetweenFrames(cadence: 0.5f);
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    /// <summary>What runs before every frame: the peer reads its socket and answers, and a chat line is said when
    /// the last is <see cref="ChatCadence"/> seconds old, by the player and the peer in turn.</summary>
    public void BetweenFrames() => BetweenFrames(ChatCadence);

    private void BetweenFrames(float cadence)
    {
        _peer?.Pump(walk: false);
        float now = Time.UnscaledTime;
        if (now - _lastSaid < cadence) return;
        string text = ChatTexts[_said % ChatTexts.Length];
        if (_said % 2 == 0 || _peer is not { Joined: true }) _chat.Send(text);
        else _peer.CallOn(_textChat, 0, w => NetSerializer<string>.Write(w, text));
        _said++;
        _lastSaid = now;
    }

    /// <summary>Sends the avatar to a place through the server, as the game's teleports do, and points its camera;
    /// steps until it stands there.</summary>
    public void Place(Vector3 feet, float yaw, float pitch, bool thirdPerson)
    {
        Avatar.ServerTeleport(feet, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f));
        double deadline = _solo.Seconds + 20;
        while (Flat(Avatar.Position - feet) > 1f)
        {
            if (_solo.Seconds > deadline) throw new InvalidOperationException($"the avatar did not reach {feet} (at {Avatar.Position})");
            BetweenFrames();
            EngineLoop.Step(1f / 60f);
        }
        View.SetThirdPerson(thirdPerson);
        View.SetLook(yaw, pitch);
        for (int i = 0; i < 30; i++)
        {
            BetweenFrames();
            EngineLoop.Step(1f / 60f);
        }
    }

    /// <summary>Where the peer's avatar is from the camera: metres away and degrees off the view's axis.</summary>
    public (float Distance, float Degrees) PeerFromCamera()
    {
        var camera = Camera.Main;
        if (_peer == null || camera == null || !NetworkPlayer.TryFind(_peer.ClientId, out var remote) || remote == null) return (float.NaN, float.NaN);
        var to = remote.Position + new Vector3(0f, 1f, 0f) - camera.Transform.Position;
        float cos = Vector3.Dot(Vector3.Normalize(to), camera.Transform.Forward);
        return (to.Length(), MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI);
    }

    /// <summary>Fails the run unless the window is 1280×720, the avatar is the own one and its camera draws the
    /// view from beside it, the peer is connected with its avatar spawned on this host, and the HUD and the chat
    /// show.</summary>
    public void Check(string when)
    {
        var fails = new List<string>();
        if (Screen.Width != 1280 || Screen.Height != 720) fails.Add($"the window is {Screen.Width}×{Screen.Height}");
        if (!_manager.IsHost) fails.Add("this peer is not the host");
        if (EngineObject.IsDestroyedObject(Avatar) || SoloWindow.LocalAvatar() != Avatar) fails.Add("the own avatar is gone");
        else if (!Avatar.IsLocal || !Avatar.IsOwner || Avatar.ClientId != _manager.Client.ClientId)
            fails.Add($"the avatar (client {Avatar.ClientId}, local {Avatar.IsLocal}, owner {Avatar.IsOwner}) is not this player's (client {_manager.Client.ClientId})");
        var camera = Camera.Main;
        if (camera == null || camera != View.ViewCamera) fails.Add("the drawing camera is not the avatar's");
        else if (Vector3.Distance(camera.Transform.Position, Avatar.Position) > 8f)
            fails.Add($"the camera is {Vector3.Distance(camera.Transform.Position, Avatar.Position):0.0} m from the avatar");
        if (_peer == null || !_peer.Connected || !_peer.Joined) fails.Add("the peer is not connected with its avatar");
        else
        {
            if (!_manager.Server.Clients.ContainsKey(_peer.ClientId) || _manager.Server.Clients.Count != 2)
                fails.Add($"the host has {_manager.Server.Clients.Count} clients, the peer's #{_peer.ClientId} {(_manager.Server.Clients.ContainsKey(_peer.ClientId) ? "among them" : "not among them")}");
            if (!PeerSpawnedHere()) fails.Add("the peer's avatar is not spawned on the host");
        }
        if (!Hud.IsShown) fails.Add("the HUD's health bar is not showing");
        if (_chatView.Root == null || !_chatView.Root.GameObject.ActiveInHierarchy || _chatView.VisibleLineCount < ChatLinesShown)
            fails.Add($"the chat shows {_chatView.VisibleLineCount} lines, not {ChatLinesShown} or more");
        if (fails.Count > 0) throw new InvalidOperationException(when + ": " + string.Join("; ", fails));
    }

    private bool PeerSpawnedHere() =>
        _peer is { Joined: true } peer && _manager.Server.Spawned.TryGetValue(peer.AvatarId, out var obj) &&
        obj.GetComponent<NetworkPlayer>() is { IsLocal: false } remote && remote.ClientId == peer.ClientId;

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        _peer?.Dispose();
        _solo.Dispose();
        TryDelete(_data);
    }
}
