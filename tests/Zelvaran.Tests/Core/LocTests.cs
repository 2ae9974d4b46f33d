/*
 * Checks the parsing of "key = text" language tables and the lookup through the static Loc.
 * LocTableTests pass strings straight to LocTable.Parse, while LocTests write .lang files, point
 * Loc.Folder at them and reload, because tables already loaded outlive a change of folder. A
 * lookup tries the current language, then Russian, and at last shows the key in brackets.
 */
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class LocTableTests
{
    [Theory]
    [InlineData("menu.host   =   Создать игру  ", "menu.host", "Создать игру")]
    [InlineData("a = b = c", "a", "b = c")]
    [InlineData("pad = \\u0020x\\u0020", "pad", " x ")]
    [InlineData("two = one\\ntwo", "two", "one\ntwo")]
    [InlineData("  spaced.key=x", "spaced.key", "x")]
    public void LineGivesTrimmedKeyAndText(string line, string key, string text)
    {
        var errors = new List<string>();
        var table = LocTable.Parse(line, errors);
        Assert.Empty(errors);
        Assert.True(table.TryGet(key, out var got));
        Assert.Equal(text, got);
    }

    [Fact]
    public void BadLinesAreReportedWithTheirNumbersAndSkipped()
    {
        var errors = new List<string>();
        var table = LocTable.Parse("# comment\r\n   # indented comment\n\n=nokey\nno equals here\nk = first\nk = second\n", errors);
        Assert.Equal(new[]
        {
            "строка 4: нет «ключ = текст»",
            "строка 5: нет «ключ = текст»",
            "строка 7: ключ «k» уже был",
        }, errors);
        Assert.Equal(1, table.Count);
        Assert.True(table.TryGet("k", out var text));
        Assert.Equal("first", text);
    }

    [Fact]
    public void WithoutAnErrorListBadLinesAreSkippedSilently()
    {
        var table = LocTable.Parse("=x\nok = 1");
        Assert.Equal(new[] { "ok" }, table.Keys);
        Assert.Equal(0, LocTable.Parse(null).Count);
    }
}

public class LocTests : GameTest
{
    /// <summary>
    /// A null argument leaves that language's file out, which is how the tests get a missing table.
    /// </summary>
    private void WriteTables(string? ru, string? en)
    {
        string folder = Path.Combine(DataDir, "Localization");
        Directory.CreateDirectory(folder);
        if (ru != null) File.WriteAllText(Path.Combine(folder, "ru.lang"), ru);
        if (en != null) File.WriteAllText(Path.Combine(folder, "en.lang"), en);
        Loc.Folder = folder;
        Loc.Reload();
    }

    [Fact]
    public void CurrentLanguageFirstThenRussianWithoutAWarning()
    {
        WriteTables("a = А\nb = Б", "a = A");
        Loc.SetLanguage("en");
        Assert.Equal("A", Loc.T("a"));
        Assert.Equal("Б", Loc.T("b"));
        // Falling back to Russian is normal for an incomplete translation, so it must stay silent.
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Warning);
    }

    [Fact]
    public void MissingKeyShowsInBracketsAndIsReportedOncePerReload()
    {
        WriteTables("a = А", null);
        // Russian is both the current and the fallback language here, so the message names it
        // twice.
        string warning = "[Loc] нет строки «nope» ни в «ru», ни в «ru».";
        Assert.Equal("[nope]", Loc.T("nope"));
        Assert.Equal("[nope]", Loc.T("nope"));
        Assert.Single(Logged, l => l.Text == warning);
        // Reloading also forgets which keys were reported, so the next lookup warns a second time.
        Loc.Reload();
        Assert.Equal("[nope]", Loc.T("nope"));
        Assert.Equal(2, Logged.Count(l => l.Text == warning));
        Assert.Equal("", Loc.T(""));
        Assert.Equal("", Loc.T(null));
    }

    /// <summary>
    /// When formatting fails, the whole text comes back as it stands: with one argument for "{0} и
    /// {1}" even {0} stays unfilled. A lone brace fails the same way, while "{0,4}" pads 7 to four
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{0} и {1}", new object[] { 1 }, "{0} и {1}")]
    [InlineData("{0} и {1}", new object[] { 1, "два" }, "1 и два")]
    [InlineData("{0,4}|{{x}}", new object[] { 7 }, "   7|{x}")]
    [InlineData("lone { brace {0}", new object[] { 7 }, "lone { brace {0}")]
    public void FormattingFallsBackToTheUnformattedText(string text, object[] args, string expected)
    {
        WriteTables("k = " + text, null);
        Assert.Equal(expected, Loc.T("k", args));
    }

    [Fact]
    public void ChangedFiresOnARealLanguageChangeAndOnReload()
    {
        int changes = 0;
        Loc.Changed += () => changes++;
        Loc.SetLanguage("ru");
        // Russian is already current, so neither null nor an empty name may count as a change.
        Loc.SetLanguage(null);
        Loc.SetLanguage("");
        Assert.Equal(0, changes);
        Loc.SetLanguage("en");
        Assert.Equal("en", Loc.Language);
        Assert.Equal(1, changes);
        // The language stays the same, but the texts may differ after a reload, so listeners are
        // told again.
        Loc.Reload();
        Assert.Equal(2, changes);
    }

    [Fact]
    public void BadLinesOfATableAreLoggedWithTheFileName()
    {
        WriteTables("ok = да\nbroken", null);
        Assert.Equal("да", Loc.T("ok"));
        Assert.True(WasLogged("[Loc] ru.lang: строка 2: нет «ключ = текст»", LogKind.Warning));
    }

    [Fact]
    public void SettingTheFolderKeepsLoadedTablesUntilReload()
    {
        WriteTables("a = старый", null);
        Assert.Equal("старый", Loc.T("a"));
        string other = Path.Combine(DataDir, "Other");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "ru.lang"), "a = новый");
        Loc.Folder = other;
        Assert.Equal("старый", Loc.T("a"));
        Loc.Reload();
        Assert.Equal("новый", Loc.T("a"));
    }
}
