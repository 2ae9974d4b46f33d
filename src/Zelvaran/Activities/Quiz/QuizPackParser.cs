using System.Globalization;
using System.Text.Json;

namespace Zelvaran.Activities.Quiz;

/// <summary>Turns the text of a questions file into a <see cref="QuizPack"/>, reporting one message for bad
/// content instead of throwing.</summary>
public static class QuizPackParser
{
    private const char ByteOrderMark = '\uFEFF';

    /// <summary>Exact spellings for the enumerations, unknown keys ignored, keys matched by their exact case.</summary>
    public static readonly JsonSerializerOptions Settings = MakeSettings();

    public static QuizPack? Parse(string? json, string fileName, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        string text = json ?? string.Empty;
        // Text read without encoding detection can still carry the mark; it is no content.
        if (text.Length > 0 && text[0] == ByteOrderMark) text = text[1..];
        if (string.IsNullOrWhiteSpace(text))
        {
            errors.Add(fileName + ": пустой файл");
            return null;
        }

        QuizPack? pack;
        try
        {
            pack = JsonSerializer.Deserialize<QuizPack>(text, Settings);
        }
        catch (JsonException ex)
        {
            errors.Add(fileName + ": ошибка разбора — " + ex.Message);
            return null;
        }

        if (pack == null)
        {
            errors.Add(fileName + ": пустой файл");
            return null;
        }
        if (pack.FormatVersion > QuizPack.SupportedFormatVersion)
        {
            errors.Add(string.Format(CultureInfo.InvariantCulture,
                "{0}: формат вопросов версии {1} новее, чем понимает игра ({2})",
                fileName, pack.FormatVersion, QuizPack.SupportedFormatVersion));
            return null;
        }
        return pack;
    }

    private static JsonSerializerOptions MakeSettings()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = false,
            WriteIndented = true,
        };
        options.Converters.Add(new QuizSpellingConverter<QuizQuestionType>(
            ("normal", QuizQuestionType.Normal),
            ("cat", QuizQuestionType.Cat),
            ("auction", QuizQuestionType.Auction),
            ("norisk", QuizQuestionType.NoRisk)));
        options.Converters.Add(new QuizSpellingConverter<QuizRoundType>(
            ("normal", QuizRoundType.Normal),
            ("final", QuizRoundType.Final)));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
