/*
 * Holds the player's settings as private fields, which are what the JSON serializer reads and
 * writes, while the rest of the game goes through the public properties. A field's initializer is
 * also its default when the stored text lacks that key, because the object is constructed before
 * the stored values are filled in. Clone sends the object through the same stored form, so a
 * setting that is not serialized would be lost in the copy. After each load the deserialization
 * callback repairs the binding text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelvaran.Core;

/// <summary>The player's settings, stored as "settings.json" under the field names in this order.</summary>
public sealed class GameSettings : IJsonOnDeserialized
{
    public const int CurrentVersion = 1;

    /// <summary>
    /// A new object starts at the current version, and so does one loaded from text without this
    /// key; a stored number replaces it.
    /// </summary>
    [JsonInclude] private int _version = CurrentVersion;
    [JsonInclude] private int _qualityLevel = -1;
    /// <summary>
    /// Renaming a field changes its stored key, so values saved under the old name would no longer
    /// load and the default would apply.
    /// </summary>
    [JsonInclude] private int _resolutionWidth;
    [JsonInclude] private int _resolutionHeight;
    [JsonInclude] private bool _fullscreen = true;
    [JsonInclude] private int _fpsLimit;
    [JsonInclude] private bool _vSync = true;
    [JsonInclude] private float _masterVolume = 1f;
    [JsonInclude] private float _effectsVolume = 1f;
    [JsonInclude] private float _ambientVolume = 1f;
    [JsonInclude] private float _voiceVolume = 1f;
    [JsonInclude] private float _musicVolume = 1f;
    [JsonInclude] private float _cinemaVolume = 1f;
    [JsonInclude] private bool _cinemaLightsOff;
    [JsonInclude] private bool _cinemaAmbilight = true;
    [JsonInclude] private VoiceMode _voiceMode = VoiceMode.PushToTalk;
    [JsonInclude] private float _mouseSensitivity = 1f;
    [JsonInclude] private bool _invertY;
    [JsonInclude] private float _fieldOfView = SettingsRules.DefaultFieldOfView;
    [JsonInclude] private string _bindingOverrides = string.Empty;
    /// <summary>
    /// The first listed language is the default, so reordering that list changes the language of
    /// settings that have none stored.
    /// </summary>
    [JsonInclude] private string _language = SettingsRules.Languages[0];
    [JsonInclude] private bool _blood = true;
    [JsonInclude] private bool _showHints = true;
    [JsonInclude] private bool _onboardingDone;
    [JsonInclude] private float _uiScale = 1f;

    /// <summary>
    /// The properties are ignored by the serializer because the fields already carry the values;
    /// otherwise each setting would be stored twice, under two names.
    /// </summary>
    [JsonIgnore] public int Version { get => _version; set => _version = value; }
    [JsonIgnore] public int QualityLevel { get => _qualityLevel; set => _qualityLevel = value; }
    [JsonIgnore] public int ResolutionWidth { get => _resolutionWidth; set => _resolutionWidth = value; }
    [JsonIgnore] public int ResolutionHeight { get => _resolutionHeight; set => _resolutionHeight = value; }
    [JsonIgnore] public bool Fullscreen { get => _fullscreen; set => _fullscreen = value; }
    [JsonIgnore] public int FpsLimit { get => _fpsLimit; set => _fpsLimit = value; }
    [JsonIgnore] public bool VSync { get => _vSync; set => _vSync = value; }
    [JsonIgnore] public float MasterVolume { get => _masterVolume; set => _masterVolume = value; }
    [JsonIgnore] public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = value; }
    [JsonIgnore] public float AmbientVolume { get => _ambientVolume; set => _ambientVolume = value; }
    [JsonIgnore] public float VoiceVolume { get => _voiceVolume; set => _voiceVolume = value; }
    [JsonIgnore] public float MusicVolume { get => _musicVolume; set => _musicVolume = value; }
    [JsonIgnore] public float CinemaVolume { get => _cinemaVolume; set => _cinemaVolume = value; }
    [JsonIgnore] public bool CinemaLightsOff { get => _cinemaLightsOff; set => _cinemaLightsOff = value; }
    [JsonIgnore] public bool CinemaAmbilight { get => _cinemaAmbilight; set => _cinemaAmbilight = value; }
    [JsonIgnore] public VoiceMode VoiceMode { get => _voiceMode; set => _voiceMode = value; }
    [JsonIgnore] public float MouseSensitivity { get => _mouseSensitivity; set => _mouseSensitivity = value; }
    [JsonIgnore] public bool InvertY { get => _invertY; set => _invertY = value; }
    [JsonIgnore] public float FieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    [JsonIgnore]
    public string BindingOverrides
    {
        // The serializer fills the field directly, past the setter, so the getter guards against
        // null as well.
        get => _bindingOverrides ?? string.Empty;
        set => _bindingOverrides = value ?? string.Empty;
    }

    [JsonIgnore] public string Language { get => _language; set => _language = value; }
    [JsonIgnore] public bool Blood { get => _blood; set => _blood = value; }
    [JsonIgnore] public bool ShowHints { get => _showHints; set => _showHints = value; }
    [JsonIgnore] public bool OnboardingDone { get => _onboardingDone; set => _onboardingDone = value; }
    [JsonIgnore] public float UiScale { get => _uiScale; set => _uiScale = value; }

    /// <summary>
    /// Gives the channel's own volume without multiplying in the master volume: with effects at 0.5
    /// and master at 0.2, Effects returns 0.5. A channel without a case here gets 1, which leaves
    /// its sound unscaled.
    /// </summary>
    public float VolumeOf(AudioChannel channel) => channel switch
    {
        AudioChannel.Effects => _effectsVolume,
        AudioChannel.Ambient => _ambientVolume,
        AudioChannel.Voice => _voiceVolume,
        AudioChannel.Music => _musicVolume,
        _ => 1f,
    };

    /// <summary>A deep copy through the stored form, so a copy never shares state with the original.</summary>
    public GameSettings Clone() =>
        JsonSerializer.Deserialize<GameSettings>(StoreJson.Write(this), StoreJson.Options) ?? new GameSettings();

    /// <summary>
    /// The serializer calls this once the fields are filled, turning a stored null into an empty
    /// string so that the next save writes text.
    /// </summary>
    void IJsonOnDeserialized.OnDeserialized() => _bindingOverrides ??= string.Empty;
}
