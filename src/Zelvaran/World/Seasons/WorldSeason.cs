using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.World.Seasons;

/// <summary>The session's season as one synchronized flag, dressed on every peer: snow on the ground, ice on the
/// river that carries people, the shore walls gone, ice holes, snowfall round the camera. Only the host switches it.</summary>
public sealed class WorldSeason : NetworkBehaviour, ISeasonService
{
    public const float SnowfallHeight = 6f;

    private readonly SyncVar<bool> _winter = new();
    private ServerRpc _serverToggleRpc = null!;
    private SeasonLook _look = SeasonLook.Empty;
    private SeasonLook? _pending;
    private bool _registered;

    public event Action? Changed;

    public bool IsWinter => _winter.Value;

    public bool CanToggle => IsServerInitialized && NetworkManager?.Server.Started == true;

    public bool IsRegistered => _registered;

    public SeasonLook Look => _look;

    /// <summary>Sets what the season dresses; call before the component wakes.</summary>
    public void Configure(IEnumerable<Renderer?>? snowRenderers, Material? snowMaterial, IEnumerable<Renderer?>? iceRenderers,
        Material? iceMaterial, IEnumerable<Collider?>? winterColliders, IEnumerable<Collider?>? summerColliders,
        IEnumerable<GameObject?>? winterObjects, ParticleSystem? snowfall) =>
        _pending = new SeasonLook(snowRenderers, snowMaterial, iceRenderers, iceMaterial, winterColliders, summerColliders,
            winterObjects, snowfall);

    protected override void OnRegisterNetwork()
    {
        // Wire order: value 0 the season, call 0 the toggle.
        Register(_winter).OnChange += OnWinterChanged;
        _serverToggleRpc = AddServerRpc(OnServerToggle);
    }

    protected override void Awake()
    {
        base.Awake();
        // The summer materials are whatever the renderers carry now.
        _look = _pending ?? SeasonLook.Empty;
        _pending = null;
        Apply(false);
    }

    public void RequestToggle()
    {
        if (!RequireClient()) return;
        _serverToggleRpc.Send();
    }

    private void OnServerToggle(NetworkConnection caller)
    {
        if (!IsServerInitialized || caller == null) return;
        // Only the host's own player may switch; any other caller is ignored without a reply.
        if (!caller.IsLocalClient) return;
        _winter.Value = !_winter.Value;
        Log.Info("[Season] " + (_winter.Value ? "Зима" : "Лето") + ".");
    }

    private void OnWinterChanged(bool was, bool now, bool asServer) => Apply(now);

    /// <summary>Dresses the world for the season; nothing happens when that look is already on.</summary>
    public void Apply(bool winter)
    {
        if (!_look.Apply(winter)) return;
        // Ground that was first stepped on in snow must not stay snow in the footstep cache.
        SurfaceProbe.ResetStatics();
        Changed?.Invoke();
    }

    protected override void OnStartNetwork()
    {
        if (ServiceLocator.TryGet<ISeasonService>(out var other) && !ReferenceEquals(other, this))
        {
            if (other is Component c && IsAlive(c)) return;
            ServiceLocator.Unregister<ISeasonService>();
        }
        if (!ServiceLocator.TryGet<ISeasonService>(out _)) ServiceLocator.Register<ISeasonService>(this);
        _registered = true;
        Apply(_winter.Value);
    }

    protected override void OnStopNetwork()
    {
        Unregister();
        Apply(false);
    }

    protected override void LateUpdate()
    {
        var snow = _look.Snowfall;
        if (!IsAlive(snow) || !_look.AppliedWinter) return;
        var cam = Camera.Main;
        if (cam == null) return;
        snow.Transform.Position = cam.Transform.Position + new Vector3(0f, SnowfallHeight, 0f);
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    private void Unregister()
    {
        if (_registered && ServiceLocator.TryGet<ISeasonService>(out var s) && ReferenceEquals(s, this))
            ServiceLocator.Unregister<ISeasonService>();
        _registered = false;
    }
}
