namespace Zelvaran.Activities;

/// <summary>A one-line current objective that the activity HUD shows in place of the goal text.</summary>
public interface IActivityObjective
{
    bool HasCurrentObjective { get; }
    string CurrentObjective { get; }
}
