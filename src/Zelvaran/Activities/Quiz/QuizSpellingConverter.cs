using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelvaran.Activities.Quiz;

/// <summary>Reads and writes an enumeration of the questions file by its exact spellings. The base library's
/// own enumeration reader also takes other letter cases, blanks, numbers in quotes and comma lists, which would
/// turn a mistyped "cat, auction" into some other type instead of a parse error.</summary>
internal sealed class QuizSpellingConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private readonly (string Spelling, T Value)[] _table;

    public QuizSpellingConverter(params (string Spelling, T Value)[] table) => _table = table;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            foreach (var (spelling, value) in _table)
                if (reader.ValueTextEquals(spelling)) return value;
        }
        // No message of our own: the serializer then names the type, the path and the position.
        throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        foreach (var (spelling, known) in _table)
        {
            if (EqualityComparer<T>.Default.Equals(known, value))
            {
                writer.WriteStringValue(spelling);
                return;
            }
        }
        throw new JsonException("Значение " + value + " не имеет написания в файле вопросов.");
    }
}
