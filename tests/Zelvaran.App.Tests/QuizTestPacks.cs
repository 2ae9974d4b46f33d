using System.Text;
using System.Text.Json;

namespace Zelvaran.App.Tests;

/// <summary>One question of a pack's first board, as its questions file has it.</summary>
public sealed record QuizPackQuestion(int Theme, int Question, string Type, string Text, string Answer, bool HasOptions);

/// <summary>The question packs the end-to-end quiz tests play: the game's default pack read from the shipped files,
/// and a small fixture pack written into a player's "Mods/quiz" folder.</summary>
public static class QuizTestPacks
{
    public const string DefaultId = "varnok.test-pack";
    public const string FixtureId = "e2e.fixture-pack";

    // The fixture's board, one question per theme, in this order; the final's second theme is the one left once
    // the first is struck.
    public const int CatTheme = 0, AuctionTheme = 1, NoRiskTheme = 2, OptionsTheme = 3;
    public const string CatAnswer = "Париж", AuctionAnswer = "семь", NoRiskAnswer = "белый", OptionsAnswer = "Земля", FinalAnswer = "Эверест";
    public const int CatPrice = 200, AuctionPrice = 200, NoRiskPrice = 300, OptionsPrice = 100;

    private const string FixtureQuestions = """
        {
          "formatVersion": 1,
          "rounds": [
            {
              "name": "Проба",
              "themes": [
                { "name": "Кот", "questions": [ { "price": 100, "type": "cat", "catTheme": "Города", "catPrice": 200,
                  "text": "Столица Франции?", "answer": "Париж" } ] },
                { "name": "Торги", "questions": [ { "price": 200, "type": "auction",
                  "text": "Сколько дней в неделе?", "answer": "семь", "accept": ["7"] } ] },
                { "name": "Без риска", "questions": [ { "price": 300, "type": "norisk",
                  "text": "Какого цвета свежий снег?", "answer": "белый" } ] },
                { "name": "Варианты", "questions": [ { "price": 100,
                  "text": "Третья планета от Солнца?", "answer": "Земля", "options": ["Марс", "Земля", "Венера", "Юпитер"] } ] }
              ]
            },
            {
              "name": "Финал",
              "type": "final",
              "themes": [
                { "name": "Реки", "questions": [ { "text": "Самая длинная река Европы?", "answer": "Волга" } ] },
                { "name": "Горы", "questions": [ { "text": "Высочайшая гора мира?", "answer": "Эверест" } ] }
              ]
            }
          ]
        }
        """;

    private const string FixtureManifest = """
        { "id": "e2e.fixture-pack", "type": "quiz", "version": 1, "formatVersion": 1, "title": "Проверочный пак",
          "language": "ru", "author": "", "files": ["questions.json"] }
        """;

    /// <summary>Writes the fixture pack where the game finds a player's own packs.</summary>
    public static void WriteFixture(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "Mods", "quiz", FixtureId);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), FixtureManifest, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, "questions.json"), FixtureQuestions, new UTF8Encoding(false));
    }

    /// <summary>The first board of the default pack as shipped beside the game.</summary>
    public static IReadOnlyList<QuizPackQuestion> DefaultBoard()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "Content", "quiz", DefaultId, "questions.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var list = new List<QuizPackQuestion>();
        var themes = doc.RootElement.GetProperty("rounds")[0].GetProperty("themes");
        for (int t = 0; t < themes.GetArrayLength(); t++)
        {
            var questions = themes[t].GetProperty("questions");
            for (int q = 0; q < questions.GetArrayLength(); q++)
            {
                var e = questions[q];
                string type = e.TryGetProperty("type", out var ty) ? ty.GetString() ?? "normal" : "normal";
                bool options = e.TryGetProperty("options", out var o) && o.GetArrayLength() > 0;
                list.Add(new QuizPackQuestion(t, q, type, e.GetProperty("text").GetString() ?? "", e.GetProperty("answer").GetString() ?? "", options));
            }
        }
        return list;
    }

    /// <summary>A normal question without options whose answer is one word of letters long enough for a typo to
    /// be forgiven; the longest read first, so that an early buzz finds the question still being read.</summary>
    public static IEnumerable<QuizPackQuestion> TypoFriendly(IEnumerable<QuizPackQuestion> board) => board
        .Where(q => q.Type == "normal" && !q.HasOptions && q.Answer.Length >= 5 && q.Answer.All(char.IsLetter))
        .OrderByDescending(q => q.Text.Length);

    /// <summary>The answer with one letter in its middle changed: one typo.</summary>
    public static string Typo(string answer)
    {
        int i = answer.Length / 2;
        char replacement = char.ToLowerInvariant(answer[i]) == 'ы' ? 'а' : 'ы';
        return answer[..i] + replacement + answer[(i + 1)..];
    }
}
