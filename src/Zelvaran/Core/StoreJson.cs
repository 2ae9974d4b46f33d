using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelvaran.Core;

/// <summary>The one JSON dialect of the small local files: indented, keys as the fields are named, and
/// non-finite numbers written as names so that a stray NaN never makes a save fail.</summary>
internal static class StoreJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        IncludeFields = true,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record read from a JSON object, or null when the text is not one.</summary>
    public static T? TryRead<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
