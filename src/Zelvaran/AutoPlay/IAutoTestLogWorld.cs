using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.AutoPlay;

/// <summary>What the log-rolling scenarios read and do beyond the driver core's view: the game beside a
/// runner, the avatars, queued keys, the camera, the input focus and local overrides, the house menu.</summary>
public interface IAutoTestLogWorld
{
    /// <summary>The log-rolling game on the runner's object, or none.</summary>
    IAutoTestLog? FindLog(IAutoTestActivity runner);

    /// <summary>The own avatar (the first object of the local client's connection), or none.</summary>
    IAutoTestAvatar? OwnAvatar { get; }

    /// <summary>Every avatar this peer knows whose player name is the given one, in scene order.</summary>
    IReadOnlyList<IAutoTestAvatar> AvatarsNamed(string playerName);

    /// <summary>Queues a virtual keyboard state holding these keys (none: nothing held) from the next frame.</summary>
    void QueueKeys(params Key[] held);

    /// <summary>The main camera's forward direction (zero without a camera).</summary>
    Vector3 CameraForward { get; }

    /// <summary>Turns the main camera to face the world's forward axis, without roll.</summary>
    void FaceCameraForward();

    bool InputFocusBlocking { get; }
    bool PushOverrideRegistered { get; }
    bool SpectatorPolicyRegistered { get; }

    /// <summary>The text of the first label on screen under an object of that name, or none.</summary>
    Func<string>? FindLabelUnder(string parentName);

    /// <summary>A localization key's text in the current language.</summary>
    string Localize(string key);

    /// <summary>The activity house menu of the loaded scenes, or none.</summary>
    IAutoTestHouse? FindHouse();
}
