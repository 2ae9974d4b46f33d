namespace Zelvaran.Core;

/// <summary>Lets an activity keep the action keys while the local player spectates.</summary>
public interface ISpectatorInputPolicy
{
    bool ReserveActionKeys { get; }
}
