/*
 * Finds the log-rolling game, the avatars, the camera, labels and the house menu in the loaded
 * scenes for the log scenarios. Game objects are wrapped in views that are cached per object, so
 * repeated lookups return the same view. Key input is queued into the engine's input system as a
 * whole keyboard state.
 */
using System.Numerics;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.AutoPlay;

/// <summary>The log-rolling scenarios' view of the real game in this process.</summary>
public sealed class EngineLogWorld : IAutoTestLogWorld
{
    /// <summary>
    /// Shared by all calls of AvatarsNamed: the next call, even for another name, overwrites the
    /// earlier result.
    /// </summary>
    private readonly List<IAutoTestAvatar> _named = new();
    private readonly Dictionary<NetworkPlayer, AvatarView> _views = new();

    private readonly Dictionary<LogActivity, LogActivityView> _games = new();
    private HouseMenuView? _house;

    public IAutoTestLog? FindLog(IAutoTestActivity runner)
    {
        if (runner is not RunnerActivity live || !EngineObject.IsAlive(live.Runner)) return null;
        // The runner's own activity is taken when it is a log game; otherwise the component on the
        // runner's object is tried, which covers an activity that is unset or of another type.
        var game = live.Runner.Activity as LogActivity ?? live.Runner.GetComponent<LogActivity>();
        if (game == null) return null;
        if (!_games.TryGetValue(game, out var view)) _games[game] = view = new LogActivityView(game);
        return view;
    }

    public IAutoTestAvatar? OwnAvatar => EngineAutoTestWorld.Own() is { } own ? View(own) : null;

    public IReadOnlyList<IAutoTestAvatar> AvatarsNamed(string playerName)
    {
        _named.Clear();
        foreach (var p in GameObject.FindAll<NetworkPlayer>())
            if (EngineObject.IsAlive(p) && string.Equals(p.PlayerName, playerName, StringComparison.Ordinal)) _named.Add(View(p));
        return _named;
    }

    private AvatarView View(NetworkPlayer player)
    {
        if (!_views.TryGetValue(player, out var view))
        {
            // Destroyed avatars are dropped only when a new one needs a view, so lookups of known
            // avatars skip this scan. The keys are copied first because the loop removes from the
            // same dictionary.
            foreach (var gone in _views.Keys.Where(k => !EngineObject.IsAlive(k)).ToList()) _views.Remove(gone);
            _views[player] = view = new AvatarView(player);
        }
        return view;
    }

    public void QueueKeys(params Key[] held) => InputSystem.QueueKeyboardState(new KeyboardState(held));

    public Vector3 CameraForward => Camera.Main is { } main ? main.Transform.Forward : Vector3.Zero;

    public void FaceCameraForward()
    {
        if (Camera.Main is { } main) main.Transform.Rotation = Quaternion.Identity;
    }

    public bool InputFocusBlocking => UiInputFocus.IsBlocking;
    public bool PushOverrideRegistered => ServiceLocator.TryGet<IPlayerPushOverride>(out _);
    public bool SpectatorPolicyRegistered => ServiceLocator.TryGet<ISpectatorInputPolicy>(out _);

    public Func<string>? FindLabelUnder(string parentName)
    {
        // The result is a function and not a string, so the caller reads the label's current text
        // on each call, and an empty one after the label is destroyed.
        foreach (var label in GameObject.FindAll<TextLabel>())
            if (label.Transform.Parent is { } parent && parent.GameObject.Name == parentName)
                return () => EngineObject.IsAlive(label) ? label.Text : string.Empty;
        return null;
    }

    public string Localize(string key) => Loc.T(key);

    public IAutoTestHouse? FindHouse()
    {
        var menu = GameObject.FindFirst<ActivityHouseMenu>();
        if (menu == null || !EngineObject.IsAlive(menu)) return null;
        // A missing view and a view of another menu both differ from the menu found, so either
        // case makes a new one, for example after a scene was reloaded.
        if (_house?.Menu != menu) _house = new HouseMenuView(menu);
        return _house;
    }
}
