using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The location's walkable grid for the horror spirit, kept in the location root's space so it follows the slot the
/// location loads at. A horror location bakes it on its first frame, once the builder has placed it at its slot
/// (the builder adds this last, after the colliders); any other bakes it when a forced horror case first asks.
/// Disabling takes it out of the navigation.
/// </summary>
public sealed class ShamanNavigation : Component
{
    public const float HalfExtent = 50f;
    public const float HalfHeight = 15f;

    private NavigationData? _data;
    private NavHandle _instance;

    public NavigationData? Data => _data;
    public bool Added => _instance.Valid;

    public void Configure(NavigationData? data)
    {
        _data = data;
        if (IsActiveAndEnabled && _started) AddInstance();
    }

    private bool _started;

    // The builder places the scene's root at its slot after building it: bake and add from the first frame on.
    protected override void Start()
    {
        _started = true;
        if (_data == null && GetComponent<ShamanLocation>() is { Horror: true }) Bake();
        AddInstance();
    }

    protected override void OnEnable()
    {
        if (_started) AddInstance();
    }

    protected override void OnDisable()
    {
        if (_instance.Valid) _instance.Remove();
        _instance = default;
    }

    /// <summary>Bakes and adds the grid unless it exists already.</summary>
    public void EnsureBaked()
    {
        if (_data != null) return;
        Bake();
        if (IsActiveAndEnabled && _started) AddInstance();
    }

    private void Bake()
    {
        var location = GetComponent<ShamanLocation>();
        var centre = location?.Center is { } c && IsAlive(c.GameObject) ? c.Position : Transform.Position;
        var local = Transform.InverseTransformPoint(centre);
        Physics.SyncTransforms();
        _data = NavigationBuilder.Bake(NavigationSettings.Default, local, new Vector3(HalfExtent * 2f, HalfHeight * 2f, HalfExtent * 2f), Transform);
        Log.Info($"[ShamanNavigation] {location?.LocationId}: {_data.WalkableCount} walkable cells");
    }

    private void AddInstance()
    {
        if (_data == null || _instance.Valid) return;
        _instance = Navigation.Add(_data, Transform.Position, Transform.Rotation);
    }
}
