using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Stadium;

/// <summary>One button of the stadium's DJ desk. Only the host can use it: the music takes its calls from the host
/// alone, and everywhere else the button shows its prompt but is unavailable.</summary>
public sealed class StadiumButton : Component, IInteractable
{
    private StadiumMusic? _music;
    private StadiumAction _action;

    public StadiumAction Action => _action;
    public StadiumMusic? Music => _music;

    public void Configure(StadiumMusic? music, StadiumAction action)
    {
        _music = music;
        _action = action;
    }

    public static string PromptKey(StadiumAction action) => "stadium.btn." + action.ToString().ToLowerInvariant();

    public string Prompt => Loc.T(PromptKey(_action));

    public bool CanInteract(InteractionContext context) =>
        _music != null && EngineObject.IsAlive(_music) && _music.IsNetworkSpawned && _music.IsServerInitialized;

    public void Interact(InteractionContext context)
    {
        if (_music == null) return;
        float step = _music.Config?.VolumeStep ?? StadiumConfig.DefaultVolumeStep;
        switch (_action)
        {
            case StadiumAction.PlayPause: _music.RequestTogglePlay(); break;
            case StadiumAction.Next: _music.RequestStep(1); break;
            case StadiumAction.Previous: _music.RequestStep(-1); break;
            case StadiumAction.VolumeUp: _music.RequestVolumeBy(step); break;
            case StadiumAction.VolumeDown: _music.RequestVolumeBy(-step); break;
        }
    }
}
