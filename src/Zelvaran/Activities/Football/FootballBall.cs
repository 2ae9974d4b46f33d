using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Activities.Football;

/// <summary>The pitch's ball: the server simulates its body and its network transform sends the pose; every other
/// peer holds the body still and follows. No client moves it but through the activity's kick and pass.</summary>
public sealed class FootballBall : NetworkBehaviour
{
    public const string ObjectName = "FootballBall";
    public const float Radius = 0.35f;

    private Rigidbody? _body;

    private Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    protected override void Awake()
    {
        base.Awake();
        // A client loads the world before the ball is spawned; a ball that rolled meanwhile would stand elsewhere.
        var manager = NetworkManager;
        if (manager != null && manager.IsClientStarted && !manager.IsServerStarted && Body != null) Body.IsKinematic = true;
    }

    protected override void OnStartClient()
    {
        if (!IsServerInitialized && Body != null) Body.IsKinematic = true;
    }

    protected override void OnStartServer()
    {
        if (Body != null) Body.IsKinematic = false;
    }
}
