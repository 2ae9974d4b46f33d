using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Rayon;

/// <summary>The bouncer's tuning: how near a viewer must come for him to turn, how far he turns from his post, and
/// how long and how high a reply shows.</summary>
public sealed class ClubGuardConfig
{
    private readonly float _turnRange;
    private readonly float _maxTurn;
    private readonly float _replySeconds;
    private readonly float _bubbleHeight;

    public ClubGuardConfig(float turnRange = 8f, float maxTurn = 100f, float replySeconds = 3.5f, float bubbleHeight = 2.35f)
    {
        _turnRange = turnRange;
        _maxTurn = maxTurn;
        _replySeconds = replySeconds;
        _bubbleHeight = bubbleHeight;
    }

    public float TurnRange => _turnRange;
    public float MaxTurn => _maxTurn;
    public float ReplySeconds => _replySeconds;
    public float BubbleHeight => _bubbleHeight;
}

/// <summary>The bouncer's pure rules.</summary>
public static class ClubGuardRules
{
    public const int ReplyCount = 3;
    public const float NearestViewer = 0.5f;

    /// <summary>"club.guard.1", "…2", "…3", then round again.</summary>
    public static string ReplyKey(int count) =>
        "club.guard." + ((int)(Math.Abs((long)count) % ReplyCount) + 1).ToString(CultureInfo.InvariantCulture);

    public static int SyllablesFor(string? text) => TolobVoiceRules.SyllablesFor(text?.Length ?? 0);

    /// <summary>The heading towards a viewer in range, never more than the turn limit from the post heading.</summary>
    public static float TargetYaw(bool hasViewer, Vector3 guard, float idleYaw, Vector3 viewer, float range, float maxTurn)
    {
        if (!hasViewer) return idleYaw;
        float dx = viewer.X - guard.X, dz = viewer.Z - guard.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (!(d <= range) || d < NearestViewer) return idleYaw;
        float delta = MathF.Atan2(dx, dz) * 57.29578f - idleYaw;
        delta %= 360f;
        if (delta < 0f) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return idleYaw + Math.Clamp(delta, -maxTurn, maxTurn);
    }
}

/// <summary>The bouncer at the district club's door: he turns towards whoever comes near (never his back to the
/// club) and answers a player who talks to him with one of three lines in a bubble and a murmur. Each peer runs
/// him by itself: every player sees him face his own camera, and a reply shows only to the one who asked.</summary>
public sealed class ClubGuard : Component, IInteractable
{
    public const float MurmurHeight = 1.6f;
    public const int VoiceSeed = 7;
    public const float ReplySecondsWithoutConfig = 3.5f;

    private ClubGuardConfig? _config;
    private WorldText? _bubble;
    private float _idleYaw;
    private Vector3 _home;
    private float _replyUntil = float.NegativeInfinity;
    private int _replies;
    private float _yaw;
    private readonly TolobSoundTable _sounds = new();

    /// <summary>The heading computed in the last frame.</summary>
    public float TargetYawForTests { get; set; }

    /// <summary>When set, stands in for the main camera's position as the viewer.</summary>
    public Vector3? ViewerOverrideForTests { get; set; }

    public string Prompt => Loc.T("club.guard.talk");
    public bool IsReplying => Time.TimeSeconds < _replyUntil;
    public int Replies => _replies;

    public float CurrentYaw
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
            return MathF.Atan2(forward.X, forward.Z) * 57.29578f;
        }
    }

    public string BubbleText => _bubble?.Text ?? "";
    public bool BubbleShown => _bubble != null && IsAlive(_bubble) && _bubble.GameObject.ActiveSelf;

    public void Configure(ClubGuardConfig? config, WorldText? bubble, float idleYaw)
    {
        _config = config;
        _bubble = bubble;
        _idleYaw = idleYaw;
    }

    protected override void Awake()
    {
        _home = Transform.Position;
        _yaw = CurrentYaw;
    }

    protected override void Start()
    {
        _home = Transform.Position;
        _bubble?.GameObject.SetActive(false);
    }

    public bool CanInteract(InteractionContext context) => true;

    public void Interact(InteractionContext context)
    {
        string key = ClubGuardRules.ReplyKey(_replies);
        _replies++;
        string text = Loc.T(key);
        _replyUntil = Time.TimeSeconds + (_config?.ReplySeconds ?? ReplySecondsWithoutConfig);
        if (_bubble != null && IsAlive(_bubble)) _bubble.Text = text;
        TolobSounds.Play(TolobSoundKind.Murmur, Transform.Position + new Vector3(0f, MurmurHeight, 0f), TolobRole.Wrestler, VoiceSeed,
            TolobVoiceRules.SyllablesFor(text.Length), _sounds);
    }

    protected override void Update()
    {
        var config = _config;
        // Nobody looks at him on a dedicated server.
        if (config == null || DedicatedServer.IsDedicated) return;
        var camera = Camera.Main;
        Vector3? viewer = ViewerOverrideForTests ?? (camera != null ? camera.Transform.Position : null);
        _yaw = ClubGuardRules.TargetYaw(viewer != null, _home, _idleYaw, viewer ?? default, config.TurnRange, config.MaxTurn);
        TargetYawForTests = _yaw;
        bool replying = IsReplying;
        TolobView.Show(GameObject, _home, _yaw, false, replying, Time.DeltaTime, TolobView.Standing);
        if (_bubble == null || !IsAlive(_bubble)) return;
        if (_bubble.GameObject.ActiveSelf != replying) _bubble.GameObject.SetActive(replying);
        if (!replying || camera == null) return;
        var at = _home + new Vector3(0f, config.BubbleHeight, 0f);
        _bubble.Transform.Position = at;
        var look = at - camera.Transform.Position;
        if (look.LengthSquared() > 1e-8f) _bubble.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }
}
