using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>Everything the play driver reads of the running game and the few things it does to the process,
/// behind one view so that a test can script a whole history without a network or a scene.</summary>
public interface IAutoTestWorld
{
    /// <summary>Unscaled seconds since the process started.</summary>
    double Now { get; }

    /// <summary>The unscaled length of the current frame.</summary>
    float FrameDelta { get; }

    IReadOnlyList<string> CommandLine { get; }

    /// <summary>The enabled activities, in the framework's order.</summary>
    IReadOnlyList<IAutoTestActivity> Activities { get; }

    string ActiveSceneName { get; }
    int SceneCount { get; }

    bool TryGetNetwork(out INetworkService? network);

    /// <summary>The main menu of the loaded scenes, or none.</summary>
    IAutoTestMenu? FindMenu();

    bool HasOwnAvatar { get; }

    /// <summary>The own avatar's position, zero without one.</summary>
    Vector3 OwnPosition { get; }

    /// <summary>The own avatar's capsule is a trigger (a spectating or eliminated ghost).</summary>
    bool OwnCapsuleIsGhost { get; }

    /// <summary>Server: where the first object of a client's connection stands.</summary>
    bool TryGetServerAvatarPosition(int clientId, out Vector3 position);

    bool HasReconnectHandler { get; }

    /// <summary>What the log-rolling scenarios use beyond this view; none where the game is not built in.</summary>
    IAutoTestLogWorld? LogRolling { get; }

    /// <summary>What the car scenarios use beyond this view; none where the cars are not built in.</summary>
    IAutoTestCarWorld? Cars => null;

    /// <summary>Entries of the session's player list, -1 without the service.</summary>
    int SessionCount { get; }

    /// <summary>Cuts the local client's connection under the session service, as a lost link would.</summary>
    void DropClientConnection();

    void SetFrameRate(int framesPerSecond);

    void Write(string line, bool warning);

    void Quit(int exitCode);
}
