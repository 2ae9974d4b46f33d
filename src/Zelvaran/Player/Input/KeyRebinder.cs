using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Player;

/// <summary>Interactive rebinding of the avatar's fourteen keyboard bindings, one at a time. The result is the
/// override text of the whole asset, which the settings keep as it is; a cancelled rebinding reports none. One
/// per settings window; dispose of it when the window goes.</summary>
public sealed class KeyRebinder : IDisposable
{
    /// <summary>How long a matched key waits for a better match before the rebinding completes.</summary>
    public const float MatchWaitSeconds = 0.1f;

    public const string CancelPath = "<Keyboard>/escape";

    /// <summary>Controls that never become a key: pointer motion and the whole gamepad.</summary>
    public static readonly IReadOnlyList<string> ExcludedPaths = new[] { "<Mouse>/position", "<Mouse>/delta", "<Gamepad>" };

    /// <summary>One rebindable row: which action and composite part, and the label key that names it.</summary>
    public readonly record struct Row(string ActionName, string? Part, string LabelKey);

    /// <summary>A row found in an asset: the binding it rebinds and the key it reads as now.</summary>
    public readonly record struct Entry(string Label, string ActionName, int BindingIndex, string Current);

    public static readonly IReadOnlyList<Row> Rebindable = new Row[]
    {
        new(PlayerActionNames.Move, "up", "key.forward"),
        new(PlayerActionNames.Move, "down", "key.back"),
        new(PlayerActionNames.Move, "left", "key.left"),
        new(PlayerActionNames.Move, "right", "key.right"),
        new(PlayerActionNames.Jump, null, "key.jump"),
        new(PlayerActionNames.Sprint, null, "key.sprint"),
        new(PlayerActionNames.Crouch, null, "key.crouch"),
        new(PlayerActionNames.Interact, null, "key.interact"),
        new(PlayerActionNames.Throw, null, "key.throw"),
        new(PlayerActionNames.Push, null, "key.push"),
        new(PlayerActionNames.Ragdoll, null, "key.ragdoll"),
        new(PlayerActionNames.Emote, null, "key.emote"),
        new(PlayerActionNames.ToggleView, null, "key.toggle_view"),
        new(PlayerActionNames.PushToTalk, null, "key.push_to_talk"),
    };

    private InputRebindOperation? _operation;
    private InputActionMap? _disabledMap;
    private Action<string?>? _callback;

    public bool IsRebinding => _operation != null;

    /// <summary>The first keyboard-and-mouse binding of the action: a plain one when no part is given, else the
    /// composite part of that name (ignoring case); −1 when there is none.</summary>
    public static int FindKeyboardBinding(InputAction action, string? part)
    {
        var bindings = action.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsComposite) continue;
            bool fits = part == null
                ? !b.IsPartOfComposite
                : b.IsPartOfComposite && string.Equals(b.Name, part, StringComparison.OrdinalIgnoreCase);
            if (fits && b.InGroup(PlayerActionNames.KeyboardMouseScheme)) return i;
        }
        return -1;
    }

    /// <summary>The rows that the asset can rebind, each with its binding and current key label.</summary>
    public static List<Entry> Entries(InputActionAsset? asset)
    {
        var list = new List<Entry>();
        var map = asset?.FindActionMap(PlayerActionNames.Map);
        if (map == null) return list;
        foreach (var row in Rebindable)
        {
            var action = map.FindAction(row.ActionName);
            if (action == null) continue;
            int index = FindKeyboardBinding(action, row.Part);
            if (index < 0) continue;
            list.Add(new Entry(row.LabelKey, row.ActionName, index, KeyNames.Of(action.Bindings[index])));
        }
        return list;
    }

    /// <summary>Listens for the next key for the entry's binding. The callback gets the override text of the
    /// whole asset on completion, none on cancel. The avatar's map is off meanwhile, so the key pressed does
    /// not also act.</summary>
    public void Start(InputActionAsset asset, Entry entry, Action<string?>? onDone)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Cancel();
        var map = asset.FindActionMap(PlayerActionNames.Map)
                  ?? throw new InvalidOperationException("The action asset has no map '" + PlayerActionNames.Map + "'.");
        var action = map.FindAction(entry.ActionName)
                     ?? throw new InvalidOperationException("The map '" + map.Name + "' has no action '" + entry.ActionName + "'.");
        if (map.Enabled)
        {
            _disabledMap = map;
            map.Disable();
        }
        _callback = onDone;
        var operation = action.PerformInteractiveRebinding(entry.BindingIndex);
        foreach (var path in ExcludedPaths) operation.WithControlsExcluding(path);
        _operation = operation
            .WithCancelingThrough(CancelPath)
            .OnMatchWaitForAnother(MatchWaitSeconds)
            .OnComplete(_ => Finish(operation, asset.SaveBindingOverridesAsJson()))
            .OnCancel(_ => Finish(operation, null))
            .Start();
    }

    public void Cancel() => _operation?.Cancel();

    public void Dispose() => Cancel();

    private void Finish(InputRebindOperation operation, string? result)
    {
        if (!ReferenceEquals(operation, _operation)) return;
        _operation = null;
        operation.Dispose();
        var map = _disabledMap;
        _disabledMap = null;
        map?.Enable();
        var callback = _callback;
        _callback = null;
        try
        {
            callback?.Invoke(result);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
