using System.Text.Json.Serialization;

namespace Zelvaran.Core;

/// <summary>How and when the player last entered a world, so the menu can offer a return and the reconnect
/// service can retry it. Stored as "last-session.json" under the field names.</summary>
public sealed class LastSession : IJsonOnDeserialized
{
    /// <summary>A save time this far in the future still counts, for clock adjustments.</summary>
    public static readonly TimeSpan FutureTolerance = TimeSpan.FromMinutes(5);

    [JsonInclude] private LastSessionRole _role;
    [JsonInclude] private NetworkRoute _route;
    [JsonInclude] private string _address = string.Empty;
    [JsonInclude] private bool _active;
    [JsonInclude] private long _savedAtUtcTicks;

    [JsonIgnore]
    public LastSessionRole Role
    {
        get => _role;
        set => _role = value;
    }

    [JsonIgnore]
    public NetworkRoute Route
    {
        get => _route;
        set => _route = value;
    }

    [JsonIgnore]
    public string Address
    {
        get => _address ?? string.Empty;
        set => _address = value ?? string.Empty;
    }

    [JsonIgnore]
    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    [JsonIgnore]
    public long SavedAtUtcTicks
    {
        get => _savedAtUtcTicks;
        set => _savedAtUtcTicks = value;
    }

    [JsonIgnore]
    public bool HasValidTimestamp => StoredTime.IsValid(_savedAtUtcTicks);

    [JsonIgnore]
    public DateTime SavedAtUtc
    {
        get => StoredTime.ToUtc(_savedAtUtcTicks);
        set => _savedAtUtcTicks = StoredTime.FromUtc(value);
    }

    public bool CanReturn(DateTime nowUtc, TimeSpan maxAge)
    {
        if (!_active || !HasValidTimestamp) return false;
        if (_role != LastSessionRole.Host && _role != LastSessionRole.Client) return false;
        if (_role == LastSessionRole.Client && string.IsNullOrWhiteSpace(_address)) return false;
        TimeSpan age = nowUtc - SavedAtUtc;
        return age >= -FutureTolerance && age <= maxAge;
    }

    void IJsonOnDeserialized.OnDeserialized() => _address ??= string.Empty;
}
