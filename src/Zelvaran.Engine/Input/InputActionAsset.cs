using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvaran.Engine.Input;

/// <summary>A set of action maps made in code, with the overrides of all its bindings saved and loaded as one
/// text (kept by the game in its settings).</summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = new();

    public InputActionAsset(string name = "Actions") => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    public InputActionMap AddActionMap(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindActionMap(name) != null) throw new InvalidOperationException("Map '" + name + "' already exists.");
        var map = new InputActionMap(name) { Asset = this };
        _maps.Add(map);
        return map;
    }

    public InputActionMap? FindActionMap(string name) =>
        _maps.FirstOrDefault(m => m.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Finds "Map/Action", or an action of that name in any map.</summary>
    public InputAction? FindAction(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0) return FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        foreach (var m in _maps)
        {
            var a = m.FindAction(nameOrPath);
            if (a != null) return a;
        }
        return null;
    }

    public void Enable()
    {
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var m in _maps) m.RemoveAllBindingOverrides();
    }

    /// <summary>All overrides as JSON: {"bindings":[{"action":"Map/Action","index":n,"path":"…"}]}; the binding
    /// index keeps composite parts apart. No override gives a list without entries.</summary>
    public string SaveBindingOverridesAsJson()
    {
        var list = new JsonArray();
        foreach (var m in _maps)
        foreach (var a in m.Actions)
            for (int i = 0; i < a.Bindings.Count; i++)
            {
                var b = a.Bindings[i];
                if (b.OverridePath == null) continue;
                list.Add(new JsonObject
                {
                    ["action"] = m.Name + "/" + a.Name,
                    ["index"] = i,
                    ["path"] = b.OverridePath,
                });
            }
        return new JsonObject { ["bindings"] = list }.ToJsonString();
    }

    /// <summary>Applies the overrides of a text written by <see cref="SaveBindingOverridesAsJson"/>. Entries for
    /// actions or bindings this asset lacks are skipped. Throws <see cref="ArgumentException"/> when the text is
    /// not override text; nothing is changed then.</summary>
    public void LoadBindingOverridesFromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        var parsed = new List<(InputAction Action, int Index, string? Path)>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var bindings)
                || bindings.ValueKind != JsonValueKind.Array)
                throw new ArgumentException("Binding override text has no \"bindings\" list.", nameof(json));
            foreach (var e in bindings.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("action", out var action) || action.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("index", out var index) || !index.TryGetInt32(out int i)
                    || !e.TryGetProperty("path", out var path)
                    || path.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    throw new ArgumentException("Binding override entry is malformed: " + e.GetRawText(), nameof(json));
                var a = FindAction(action.GetString()!);
                if (a == null || i < 0 || i >= a.Bindings.Count) continue;
                parsed.Add((a, i, path.GetString()));
            }
        }
        catch (JsonException ex)
        {
            throw new ArgumentException("Binding override text is not valid JSON: " + ex.Message, nameof(json), ex);
        }
        foreach (var (a, i, p) in parsed) a.ApplyBindingOverride(i, p);
    }
}
