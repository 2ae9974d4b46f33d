/*
 * Remembers the bottle's starting pose as its home and, on the server, times how long the
 * networked prop stays broken before restoring it there.
 */
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Interaction;

/// <summary>A bottle a player can drink; the server puts it back whole at its home 10 s after it broke.</summary>
public sealed class DrinkProp : Component
{
    public const float RestockSeconds = 10f;

    private NetworkedPhysicsProp? _network;
    private float _brokenFor;

    public DrinkKind Kind { get; private set; }
    public Vector3 Home { get; private set; }
    public Quaternion HomeRotation { get; private set; } = Quaternion.Identity;

    public void Configure(DrinkKind kind) => Kind = kind;

    protected override void Start()
    {
        Home = Transform.Position;
        HomeRotation = Transform.Rotation;
        _network = GetComponent<NetworkedPhysicsProp>();
    }

    protected override void Update()
    {
        // Failing any one condition resets the timer, so only an uninterrupted broken spell
        // counts.
        if (_network == null || !_network.IsServerInitialized || !_network.IsNetworkSpawned || !_network.IsBrokenNetworked)
        {
            _brokenFor = 0f;
            return;
        }
        _brokenFor += Time.DeltaTime;
        if (_brokenFor < RestockSeconds) return;
        // Reset before the restore, so if the flag is still set next frame another full wait
        // begins.
        _brokenFor = 0f;
        _network.ServerRestore(Home, HomeRotation);
    }
}
