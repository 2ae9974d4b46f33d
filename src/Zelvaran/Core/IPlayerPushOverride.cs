namespace Zelvaran.Core;

/// <summary>Lets an activity take over the avatar's shove.</summary>
public interface IPlayerPushOverride
{
    bool CanStartPush { get; }

    /// <summary>True when the activity handled the shove; <paramref name="performed"/> tells whether one happened.</summary>
    bool TryHandlePush(out bool performed);
}
