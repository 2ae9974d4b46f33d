using Zelvaran.Engine;

namespace Zelvaran.World.DayNight;

/// <summary>Finds the scene's clock for components that were given none, at most once a second.</summary>
internal sealed class ClockLookup
{
    private const float SearchSeconds = 1f;
    private float _timer;

    public int Searches { get; private set; }

    public DayNightCycle? Resolve(DayNightCycle? current, float deltaTime)
    {
        if (current != null && EngineObject.IsAlive(current)) return current;
        _timer -= deltaTime;
        if (_timer > 0f) return null;
        _timer = SearchSeconds;
        Searches++;
        var found = GameObject.FindFirst<DayNightCycle>();
        return found != null && found.Config != null ? found : null;
    }
}
