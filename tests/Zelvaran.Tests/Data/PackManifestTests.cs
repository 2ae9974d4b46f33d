/*
 * Pins PackManifest: Parse, which turns manifest text into an object or into null plus messages,
 * IsInsidePack, which judges a single path, and ToJson. Json builds a valid manifest in which a
 * test swaps one part, and the local Parse pairs the result with a fresh error list. Messages are
 * mostly compared in full and in order, so changing a rule's wording or the order of checks breaks
 * tests here. Nothing touches the disk.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PackManifestTests
{
    /// <summary>
    /// {0} takes the id as written in the manifest, through string.Format.
    /// </summary>
    private const string IdRule =
        "manifest.json: id «{0}» — только латиница в нижнем регистре, цифры, «.», «-», «_», до 64 символов (например «tovro.music»)";

    /// <summary>
    /// The arguments are raw JSON, quotes included, so a test can pass null or a blank string as
    /// well. A non-empty extra must end with its own comma, because "files" follows it directly.
    /// </summary>
    private static string Json(string id = "\"my.pack\"", string type = "\"props\"", string files = "[\"props.json\"]",
        string extra = "") =>
        "{" + (id == "" ? "" : "\"id\": " + id + ",") + (type == "" ? "" : "\"type\": " + type + ",") + extra +
        "\"files\": " + files + "}";

    /// <summary>
    /// The new list per call means the errors returned belong to this text alone.
    /// </summary>
    private static (PackManifest? Manifest, List<string> Errors) Parse(string? json)
    {
        var errors = new List<string>();
        return (PackManifest.Parse(json, errors), errors);
    }

    [Fact]
    public void ReadsEveryKeyAndIgnoresUnknownOnes()
    {
        // The nested "extra" object must be skipped whole, without an error, so manifests with
        // additional keys stay readable.
        var (m, errors) = Parse("{\"id\":\"tovro.music\",\"type\":\"quiz\",\"version\":3,\"formatVersion\":1," +
                                "\"title\":\"Музыка\",\"language\":\"ru\",\"author\":\"А. Б.\",\"extra\":{\"x\":[1,2]}," +
                                "\"files\":[\"questions.json\",\"media/a.png\"]}");
        Assert.Empty(errors);
        Assert.NotNull(m);
        Assert.Equal("tovro.music", m!.Id);
        Assert.Equal(PackTypes.Quiz, m.Type);
        Assert.Equal(3, m.Version);
        Assert.Equal(1, m.FormatVersion);
        Assert.Equal("Музыка", m.Title);
        Assert.Equal("ru", m.Language);
        Assert.Equal("А. Б.", m.Author);
        Assert.Equal(new[] { "questions.json", "media/a.png" }, m.Files);
    }

    [Fact]
    public void MissingVersionsCountAsOneAndTextsStayAbsent()
    {
        // The default text holds only id, type and files, so both versions here come from
        // defaults.
        var (m, errors) = Parse(Json());
        Assert.Empty(errors);
        Assert.Equal(1, m!.Version);
        Assert.Equal(1, m.FormatVersion);
        Assert.Null(m.Title);
        Assert.Null(m.Language);
        Assert.Null(m.Author);
    }

    /// <summary>
    /// A digit may open an id, a single character is enough, and ".", "-" and "_" are allowed after
    /// the first character.
    /// </summary>
    [Theory]
    [InlineData("1abc")]
    [InlineData("a.b-c_d")]
    [InlineData("tovro.music")]
    [InlineData("0")]
    public void ValidIdsPass(string id)
    {
        var (m, errors) = Parse(Json(id: "\"" + id + "\""));
        Assert.Empty(errors);
        Assert.Equal(id, m!.Id);
    }

    /// <summary>
    /// A leading "-" or "." fails although both are allowed later in an id. One bad id gives
    /// exactly one message.
    /// </summary>
    [Theory]
    [InlineData("Abc")]
    [InlineData("-abc")]
    [InlineData(".abc")]
    [InlineData("пак")]
    [InlineData("my pack")]
    [InlineData("a/b")]
    public void BadIdsFailWithTheRule(string id)
    {
        var (m, errors) = Parse(Json(id: "\"" + id + "\""));
        Assert.Null(m);
        Assert.Equal(new[] { string.Format(IdRule, id) }, errors);
    }

    [Fact]
    public void AnIdOfSixtyFourPassesAndSixtyFiveFailsLikeABadCharacter()
    {
        // 64 is the last length that passes. The id of 65 is still quoted in full.
        string max = new('a', 64);
        Assert.Empty(Parse(Json(id: "\"" + max + "\"")).Errors);
        string over = new('a', 65);
        Assert.Equal(new[] { string.Format(IdRule, over) }, Parse(Json(id: "\"" + over + "\"")).Errors);
    }

    [Fact]
    public void AHugeIdIsQuotedCut()
    {
        // The message quotes the id, so without a cut it would be over 100000 characters long.
        string huge = new('a', 100_000);
        var (m, errors) = Parse(Json(id: "\"" + huge + "\""));
        Assert.Null(m);
        string message = Assert.Single(errors);
        Assert.True(message.Length < 400, "message of " + message.Length + " characters");
        Assert.StartsWith("manifest.json: id «aaaa", message);
    }

    /// <summary>
    /// Blank and null ids are reported as missing, without the message about allowed characters.
    /// </summary>
    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"   \"")]
    [InlineData("null")]
    public void EmptyIdIsMissing(string id)
    {
        Assert.Equal(new[] { "manifest.json: нет id" }, Parse(Json(id: id)).Errors);
    }

    /// <summary>
    /// The comparison is case-sensitive: "Quiz" is unknown although "quiz" is in the set. A blank
    /// type counts as missing, not as unknown.
    /// </summary>
    [Theory]
    [InlineData("\"\"", "manifest.json: нет type")]
    [InlineData("\" \"", "manifest.json: нет type")]
    [InlineData("\"Quiz\"", "manifest.json: неизвестный type «Quiz» — бывает: shamans, quiz, naadym, props")]
    [InlineData("\"music\"", "manifest.json: неизвестный type «music» — бывает: shamans, quiz, naadym, props")]
    public void TypeMustBeOneOfTheSet(string type, string message)
    {
        var (m, errors) = Parse(Json(type: type));
        Assert.Null(m);
        Assert.Equal(new[] { message }, errors);
    }

    /// <summary>
    /// version must be at least 1 when it is given, whereas formatVersion has only an upper bound:
    /// 2 is refused as newer than the game understands, but 0 and -1 pass.
    /// </summary>
    [Theory]
    [InlineData("\"version\": 0,", "manifest.json: version должен быть 1 или больше (растёт с каждым выпуском пака)")]
    [InlineData("\"version\": -4,", "manifest.json: version должен быть 1 или больше (растёт с каждым выпуском пака)")]
    [InlineData("\"formatVersion\": 2,", "manifest.json: формат версии 2 новее, чем понимает игра (1) — обновите игру")]
    [InlineData("\"formatVersion\": 0,", null)]
    [InlineData("\"formatVersion\": -1,", null)]
    [InlineData("\"version\": 7,", null)]
    public void VersionRules(string extra, string? message)
    {
        var (m, errors) = Parse(Json(extra: extra));
        if (message == null)
        {
            Assert.Empty(errors);
            Assert.NotNull(m);
        }
        else
        {
            Assert.Null(m);
            Assert.Equal(new[] { message }, errors);
        }
    }

    /// <summary>
    /// A null list must give the same message as an empty one, and must not throw.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    public void EmptyOrNullFilesAreRefused(string files)
    {
        var (m, errors) = Parse(Json(files: files));
        Assert.Null(m);
        Assert.Equal(new[] { "manifest.json: пустой список files" }, errors);
    }

    [Fact]
    public void NoIdNoTypeNoFilesGiveThreeMessagesInOrder()
    {
        // The checks do not stop at the first failure, so an author sees all three gaps at once.
        // An absent files key counts as an empty list.
        var (m, errors) = Parse("{\"title\": \"x\"}");
        Assert.Null(m);
        Assert.Equal(new[] { "manifest.json: нет id", "manifest.json: нет type", "manifest.json: пустой список files" }, errors);
    }

    [Fact]
    public void EveryRuleRunsAndBadFilesAreListedInOrder()
    {
        // Four field errors come first, then one message for each of the three bad paths in the
        // order they are listed; "ok.json" and "fine/b.wav" between them add nothing.
        var (m, errors) = Parse("{\"id\":\"X\",\"type\":\"toys\",\"version\":0,\"formatVersion\":5," +
                                "\"files\":[\"ok.json\",\"../up.png\",\"C:/x.png\",\"fine/b.wav\",\"/abs\"]}");
        Assert.Null(m);
        Assert.Equal(new[]
        {
            string.Format(IdRule, "X"),
            "manifest.json: неизвестный type «toys» — бывает: shamans, quiz, naadym, props",
            "manifest.json: version должен быть 1 или больше (растёт с каждым выпуском пака)",
            "manifest.json: формат версии 5 новее, чем понимает игра (1) — обновите игру",
            "manifest.json: файл «../up.png» должен лежать внутри папки пака (без «..» и полных путей)",
            "manifest.json: файл «C:/x.png» должен лежать внутри папки пака (без «..» и полных путей)",
            "manifest.json: файл «/abs» должен лежать внутри папки пака (без «..» и полных путей)",
        }, errors);
    }

    [Fact]
    public void DuplicateEntriesAndTheManifestItselfPass()
    {
        // Parse keeps all three entries. Removing repeats is left to PackHash.FilesOf, which works
        // from this list.
        var (m, errors) = Parse(Json(files: "[\"a.json\",\"a.json\",\"manifest.json\"]"));
        Assert.Empty(errors);
        Assert.Equal(3, m!.Files.Count);
    }

    [Fact]
    public void EntriesKeepTheirWrittenForm()
    {
        // The JSON holds an escaped backslash, which parses to one. It is kept as written and not
        // turned into a slash, so code that uses Files has to unify separators itself.
        var (m, _) = Parse(Json(files: "[\"sub\\\\x.png\"]"));
        Assert.Equal("sub\\x.png", Assert.Single(m!.Files));
    }

    /// <summary>
    /// The JSON literal null is valid JSON but holds no object, so it is treated like blank text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData(null)]
    public void EmptyTextIsAnEmptyFile(string? json)
    {
        var (m, errors) = Parse(json);
        Assert.Null(m);
        Assert.Equal(new[] { "manifest.json: пустой файл" }, errors);
    }

    /// <summary>
    /// Covers broken syntax, a root that is not an object, values of the wrong type (the version
    /// "2" is not converted to a number) and text after the closing brace. Such input gives one
    /// message and none of the field messages; the detail in the brackets is left unchecked.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"id\": 5}")]
    [InlineData("{\"version\": \"2\"}")]
    [InlineData("{\"files\": \"a.json\"}")]
    [InlineData("{\"id\":\"a\"} trailing")]
    public void NotAJsonObjectIsReportedOnce(string json)
    {
        var (m, errors) = Parse(json);
        Assert.Null(m);
        string message = Assert.Single(errors);
        Assert.StartsWith("manifest.json: не JSON (", message);
        Assert.EndsWith(")", message);
    }

    [Fact]
    public void EarlierMessagesInTheListDoNotFailAValidManifest()
    {
        // The caller may collect messages from several manifests in one list. Parse must judge by
        // the errors it adds itself, not by whether the list is empty, and must leave the earlier
        // entries alone.
        var errors = new List<string> { "старое сообщение" };
        Assert.NotNull(PackManifest.Parse(Json(), errors));
        Assert.Equal(new[] { "старое сообщение" }, errors);

        Assert.Null(PackManifest.Parse(Json(id: "\"\""), errors));
        Assert.Equal(new[] { "старое сообщение", "manifest.json: нет id" }, errors);
    }

    /// <summary>
    /// ".." is refused only as a whole segment, so "..x/y.png" and "x..png" pass, while
    /// "a/../x.png" fails even though it would end up inside the pack. A colon is refused in each
    /// place tried: after a drive letter or before a stream name. Backslashes count as separators.
    /// </summary>
    [Theory]
    [InlineData("x.png", true)]
    [InlineData("./x.png", true)]
    [InlineData("sub\\x.png", true)]
    [InlineData("a//b.png", true)]
    [InlineData("a/./b.png", true)]
    [InlineData("..x/y.png", true)]
    [InlineData("x..png", true)]
    [InlineData("C:/x.png", false)]
    [InlineData("c:x.png", false)]
    [InlineData("x.png:stream", false)]
    [InlineData("/x.png", false)]
    [InlineData("\\x.png", false)]
    [InlineData("a/../x.png", false)]
    [InlineData("a\\..\\x.png", false)]
    [InlineData("..", false)]
    [InlineData("a/..", false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData(null, false)]
    public void IsInsidePack(string? path, bool inside)
    {
        Assert.Equal(inside, PackManifest.IsInsidePack(path));
    }

    [Fact]
    public void WrittenManifestReadsBackWithKeysInOrder()
    {
        // The Files initializer adds to the list that the object already has, so a new
        // PackManifest must start with a list and not with null.
        var m = new PackManifest
        {
            Id = "tovro.music", Type = PackTypes.Quiz, Version = 2, Title = "Песни", Language = "ru",
            Files = { "questions.json" },
        };
        string json = m.ToJson();
        Assert.True(json.IndexOf("\"id\"", StringComparison.Ordinal) < json.IndexOf("\"type\"", StringComparison.Ordinal));
        Assert.True(json.IndexOf("\"language\"", StringComparison.Ordinal) < json.IndexOf("\"files\"", StringComparison.Ordinal));
        Assert.Contains("Песни", json);
        var (back, errors) = Parse(json);
        Assert.Empty(errors);
        Assert.Equal(2, back!.Version);
        Assert.Equal("Песни", back.Title);
        Assert.Equal(new[] { "questions.json" }, back.Files);
    }
}
