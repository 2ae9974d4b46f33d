using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Cinema;

/// <summary>Seated viewers shake their heads at the film, point at the screen or throw tomatoes at it. A client
/// asks the server with a point on the picture; the server checks the seat, the point and the pace and tells
/// everybody, and each peer plays the thrower's gesture and flies and splats the tomato itself.</summary>
public sealed class CinemaReactions : NetworkBehaviour
{
    public const float Cooldown = 0.8f;
    public const float MaxTargetDistance = 12f;
    public const float FlightSeconds = 0.55f;
    public const float SplatLife = 25f;
    public const float SplatFade = 3f;
    public const int MaxSplats = 40;

    private readonly ReactionGate _gate = new();
    private ServerRpc<int, Vector3> _serverReactRpc = null!;
    private ObserversRpc<int, int, Vector3> _observersReactRpc = null!;

    private SeatingArea? _area;
    private Transform? _picture;
    private Material? _tomatoMaterial;
    private Material? _splatMaterial;
    private TomatoSplats? _splats;

    public int ReactionsPlayed { get; private set; }
    public int SplatsMade => _splats?.SplatsMade ?? 0;
    public int LiveSplats => _splats?.LiveSplats ?? 0;
    public SeatingArea? Area => _area;
    public Transform? Picture => _picture;
    internal ReactionGate Gate => _gate;
    internal TomatoSplats Splats => _splats ??= NewSplats();

    /// <summary>For scenes built in code: the references a scene would otherwise hold.</summary>
    public void Configure(SeatingArea? area, Transform? picture, Material? tomatoMaterial, Material? splatMaterial)
    {
        _area = area;
        _picture = picture;
        _tomatoMaterial = tomatoMaterial;
        _splatMaterial = splatMaterial;
        if (_splats == null) return;
        _splats.Picture = picture;
        _splats.TomatoMaterial = tomatoMaterial;
        _splats.SplatMaterial = splatMaterial;
    }

    private TomatoSplats NewSplats() =>
        new(Transform) { Picture = _picture, TomatoMaterial = _tomatoMaterial, SplatMaterial = _splatMaterial };

    protected override void OnRegisterNetwork()
    {
        _serverReactRpc = AddServerRpc<int, Vector3>(OnServerReact);
        _observersReactRpc = AddObserversRpc<int, int, Vector3>(OnObserversReact);
    }

    public void RequestReact(int kind, Vector3 target) => _serverReactRpc.Send(kind, target);

    public Vector3 ScreenCenter => _picture != null ? _picture.Position : Transform.Position;

    /// <summary>Where the camera's centre line meets the picture, clamped to the picture; none without a camera or
    /// picture, or when the line does not meet the picture's plane in front of the camera.</summary>
    public Vector3? ScreenPoint(Camera? camera) =>
        camera == null || _picture == null ? null : AimAt(_picture, camera.Transform.Position, camera.Transform.Forward);

    public static Vector3? AimAt(Transform picture, Vector3 from, Vector3 forward)
    {
        var normal = Normalized(-picture.Forward);
        var direction = Normalized(forward);
        float d = Vector3.Dot(normal, direction);
        if (MathF.Abs(d) < 8f * float.Epsilon) return null;
        float t = Vector3.Dot(normal, picture.Position - from) / d;
        if (!(t > 0f)) return null;
        var local = picture.InverseTransformPoint(from + direction * t);
        local = new Vector3(Math.Clamp(local.X, -0.5f, 0.5f), Math.Clamp(local.Y, -0.5f, 0.5f), 0f);
        return picture.TransformPoint(local);
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    internal void OnServerReact(int kind, Vector3 target, NetworkConnection caller)
    {
        if (!IsServerInitialized) return;
        if (!ReactionGate.IsKnownKind(kind) || caller == null) return;
        if (_area == null || !_area.IsSeated(caller.ClientId)) return;
        if (!ReactionGate.IsFinite(target) || !ReactionGate.IsNearScreen(target, ScreenCenter)) return;
        if (!_gate.TryTake(caller.ClientId, Time.TimeSeconds)) return;
        _observersReactRpc.Send(caller.ClientId, kind, target);
    }

    private void OnObserversReact(int clientId, int kind, Vector3 target)
    {
        if (!IsClientInitialized) return;
        ReactionsPlayed++;
        var thrower = FindThrower(clientId);
        thrower?.PlayGesture(kind, target);
        if (kind == GestureKinds.Throw) Splats.Throw(thrower, target);
    }

    private IGestureTarget? FindThrower(int clientId)
    {
        var spawned = NetworkManager?.Client?.Spawned;
        if (spawned == null) return null;
        foreach (var obj in spawned.Values)
        {
            if (obj == null || obj.OwnerId != clientId || !EngineObject.IsAlive(obj)) continue;
            var target = obj.GetComponentInChildren<IGestureTarget>();
            if (target != null) return target;
        }
        return null;
    }

    protected override void Update()
    {
        _splats?.Update(Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _splats?.Destroy();
    }
}
