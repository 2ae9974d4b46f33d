using Zelvaran.Engine;

namespace Zelvaran.Activities;

/// <summary>How a world button of an activity finds its runner: the one it was given, else the runner of the room
/// whose scene the button stands in, looked up again on every use until found.</summary>
public static class ActivityButtons
{
    public static ActivityRunner? Resolve(ActivityRunner? given, GameObject owner)
    {
        if (given != null && EngineObject.IsAlive(given)) return given;
        return ActivityRoom.RunnerIn(owner.Scene?.Name);
    }
}
