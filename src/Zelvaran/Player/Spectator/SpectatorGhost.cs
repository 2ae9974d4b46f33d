using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>A spectator's or eliminated player's form: the body disappears and a ghost orb takes its place. On
/// the spectator's own machine the camera follows one of the players the feed offers, cycled with two keys;
/// every other machine sees the orb circle above the player being watched.</summary>
public sealed class SpectatorGhost : Component
{
    public const float OrbitRadius = 1.5f;
    public const float OrbitSpeed = 0.9f;
    public const float HoverHeight = 2.2f;
    public const float BobAmplitude = 0.15f;
    public const float BobSpeed = 2.2f;
    public const float FollowRate = 8f;
    public const float OrbSize = 1.2f;
    public const int TextureSize = GhostOrbSprite.TextureSize;
    public const string OrbName = "GhostOrb";

    /// <summary>Height of the orb above a spectator who watches nobody, m.</summary>
    public const float OwnHoverHeight = 1.5f;

    /// <summary>Angle between the orbits of spectators one client id apart, radians.</summary>
    public const float ClientAngleStep = 1.7f;

    /// <summary>The render layer's reason for the hidden body, apart from any other reason (zones) a renderer
    /// may be hidden for.</summary>
    public const string HideReason = "spectator";

    public static readonly Color OrbTint = new(0.75f, 0.92f, 1f, 0.85f);

    private static Texture2D? _sprite;

    private readonly List<Renderer> _hidden = new();
    private readonly List<int> _ids = new();
    private NetworkPlayer? _player;
    private PlayerCamera? _camera;
    private PlayerNameTag? _nameTag;
    private int _target = SpectatorCycle.NoTarget;
    private bool _following;
    private GameObject? _orb;

    public GameObject? Orb => IsAlive(_orb) ? _orb : null;

    /// <summary>The client id this spectator follows, −1 for none.</summary>
    public int LocalTarget => _target;

    /// <summary>The renderers this component switched off.</summary>
    internal IReadOnlyList<Renderer> Hidden => _hidden;

    public static float Eye(float a, float b) => GhostOrbSprite.Eye(a, b);

    public static void ResetStatics() => _sprite = null;

    /// <summary>Where the orb heads for: circling above the watched player, or above the spectator himself.</summary>
    public static Vector3 OrbGoal(Vector3 own, Vector3? watched, float time, int ownerClientId)
    {
        float bob = MathF.Sin(time * BobSpeed) * BobAmplitude;
        if (watched is not { } w) return own + new Vector3(0f, OwnHoverHeight + bob, 0f);
        float theta = time * OrbitSpeed + ownerClientId * ClientAngleStep;
        return w + new Vector3(OrbitRadius * MathF.Cos(theta), HoverHeight + bob, OrbitRadius * MathF.Sin(theta));
    }

    /// <summary>The step the keys ask for: +1 next, −1 previous, 0 none.</summary>
    public static int Step(bool reserveActionKeys, Func<Key, bool> pressed)
    {
        var next = reserveActionKeys ? Key.RightArrow : Key.E;
        var previous = reserveActionKeys ? Key.LeftArrow : Key.Q;
        return pressed(next) ? 1 : pressed(previous) ? -1 : 0;
    }

    protected override void OnEnable()
    {
        _player = GetComponent<NetworkPlayer>();
        _camera = GetComponentInChildren<PlayerCamera>(includeInactive: true);
        HideBody();
        if (!IsAlive(_orb)) CreateOrb();
    }

    protected override void OnDisable()
    {
        if (_following && IsAlive(_camera)) _camera.EndChase();
        _following = false;
        _target = SpectatorCycle.NoTarget;
        ShowBody();
        if (IsAlive(_orb)) _orb.Destroy();
        _orb = null;
    }

    private void HideBody()
    {
        _hidden.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // Effects on the avatar stay visible; what was already off stays off afterwards.
            if (!r.Enabled || r is ParticleSystem || r.IsHiddenBy(HideReason)) continue;
            r.Hide(HideReason);
            _hidden.Add(r);
        }
        _nameTag = null;
        var tag = GetComponent<PlayerNameTag>();
        if (tag != null && tag.Enabled)
        {
            tag.Enabled = false;
            _nameTag = tag;
        }
    }

    private void ShowBody()
    {
        foreach (var r in _hidden)
            if (IsAlive(r)) r.Show(HideReason);
        _hidden.Clear();
        if (IsAlive(_nameTag)) _nameTag.Enabled = true;
        _nameTag = null;
    }

    private void CreateOrb()
    {
        var orb = new GameObject(OrbName);
        orb.Transform.Position = Transform.Position + new Vector3(0f, OwnHoverHeight, 0f);
        orb.Transform.LocalScale = new Vector3(OrbSize);
        var renderer = orb.AddComponent<BillboardRenderer>();
        renderer.Texture = _sprite ??= GhostOrbSprite.Create();
        renderer.Color = OrbTint;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        _orb = orb;
    }

    protected override void Update()
    {
        if (!IsAlive(_player) || !_player.IsLocal) return;
        CollectTargets(_player.ClientId);
        int step = 0;
        if (InputSystem.KeyboardPresent && !UiInputFocus.IsBlocking)
        {
            bool reserve = ServiceLocator.TryGet<ISpectatorInputPolicy>(out var policy) && policy.ReserveActionKeys;
            step = Step(reserve, InputSystem.GetKeyDown);
        }
        int next = SpectatorCycle.Next(_ids, _target, step);
        if (next != _target || (next != SpectatorCycle.NoTarget && !_following))
        {
            _target = next;
            Follow();
        }
    }

    private void CollectTargets(int ownId) => CollectTargets(SpectateFeed.Targets, ownId, IsFollowable, _ids);

    /// <summary>The feed's players in its order that may be followed: not the spectator himself, present and not
    /// spectating.</summary>
    public static void CollectTargets(IReadOnlyList<int> feed, int ownId, Func<int, bool> followable, List<int> into)
    {
        into.Clear();
        foreach (int id in feed)
            if (id != ownId && followable(id)) into.Add(id);
    }

    private static readonly Func<int, bool> IsFollowable = id => NetworkPlayer.TryFind(id, out var p) && !p!.IsSpectating;

    private void Follow()
    {
        if (_target != SpectatorCycle.NoTarget && NetworkPlayer.TryFind(_target, out var watched) && IsAlive(_camera))
        {
            _camera.BeginChase(watched!.Transform, false);
            _following = true;
        }
        else if (_following && IsAlive(_camera))
        {
            _camera.EndChase();
            _following = false;
        }
        // The others learn whom this spectator watches, so that its orb circles that player there too.
        _player?.ServerSetSpectateTarget(_target);
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(_orb) || !IsAlive(_player)) return;
        int watchedId = _player.IsLocal ? _target : _player.SpectateTarget;
        Vector3? watched = null;
        if (watchedId >= 0 && NetworkPlayer.TryFind(watchedId, out var p) && p != _player && !p!.IsSpectating)
            watched = p.Position;
        var goal = OrbGoal(Transform.Position, watched, Time.TimeSeconds, _player.ClientId);
        float k = Math.Clamp(1f - MathF.Exp(-FollowRate * Time.DeltaTime), 0f, 1f);
        var orb = _orb.Transform;
        orb.Position = Vector3.Lerp(orb.Position, goal, k);
        var main = Camera.Main;
        if (main != null) orb.Rotation = main.Transform.Rotation;
    }
}
