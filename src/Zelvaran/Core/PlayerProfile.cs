/*
 * Holds one player's record in private fields, which are what the JSON serializer reads and
 * writes, while the public properties are hidden from it. The setters normalise values given by
 * code, but deserialization fills the fields directly and bypasses them, so OnDeserialized repairs
 * the loaded values afterwards.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Zelvaran.Core;

/// <summary>What a server remembers of a player between sessions: falls and the last place in the world.</summary>
public sealed class PlayerProfile : IJsonOnDeserialized
{
    [JsonInclude] private string _id = string.Empty;
    [JsonInclude] private string _name = string.Empty;
    [JsonInclude] private int _falls;
    [JsonInclude] private string _scene = string.Empty;
    [JsonInclude] private StoredPosition _position = new();
    [JsonInclude] private float _yaw;
    [JsonInclude] private long _savedAtUtcTicks;

    [JsonIgnore]
    public string Id
    {
        get => _id ?? string.Empty;
        set => _id = value ?? string.Empty;
    }

    [JsonIgnore]
    public string Name
    {
        get => _name ?? string.Empty;
        set => _name = value ?? string.Empty;
    }

    [JsonIgnore]
    public int Falls
    {
        get => _falls;
        // Negative counts become 0, so -3 is stored as 0.
        set => _falls = Math.Max(0, value);
    }

    /// <summary>The scene of the saved place; empty for none.</summary>
    [JsonIgnore]
    public string Scene
    {
        get => _scene ?? string.Empty;
        set => _scene = value ?? string.Empty;
    }

    [JsonIgnore]
    public Vector3 Position
    {
        get => new(_position.X, _position.Y, _position.Z);
        // Vector3 keeps its components in fields, which System.Text.Json skips by default, hence
        // the copy into an object with properties.
        set => _position = new StoredPosition { X = value.X, Y = value.Y, Z = value.Z };
    }

    [JsonIgnore]
    public float Yaw
    {
        get => _yaw;
        set => _yaw = value;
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

    /// <summary>
    /// A scene alone is not enough: without a valid save time the age of the place could not be
    /// judged.
    /// </summary>
    [JsonIgnore]
    public bool HasPlace => !string.IsNullOrEmpty(_scene) && HasValidTimestamp;

    void IJsonOnDeserialized.OnDeserialized()
    {
        _id ??= string.Empty;
        _name ??= string.Empty;
        _scene ??= string.Empty;
        // An explicit null in the JSON replaces the field's initial object, and the Position
        // getter would then throw.
        _position ??= new StoredPosition();
        if (_falls < 0) _falls = 0;
    }

    /// <summary>The stored form of a position: an object with the members "x", "y" and "z".</summary>
    private sealed class StoredPosition
    {
        [JsonPropertyName("x")] public float X { get; set; }
        [JsonPropertyName("y")] public float Y { get; set; }
        [JsonPropertyName("z")] public float Z { get; set; }
    }
}
