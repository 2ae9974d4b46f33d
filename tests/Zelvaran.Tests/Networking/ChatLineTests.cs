/*
 * Checks how a chat line turns its kind, name and text into the sentence shown in the reader's
 * language. Each test gets its own temporary folder with a small Russian and a smaller English
 * language file, and the static Loc is pointed at it until Dispose. System lines go through Sys,
 * which packs the arguments with JoinSystemArgs and describes the result, so packing and unpacking
 * are tested together.
 */
using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class ChatLineTests : GameTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zvr-chat-" + Guid.NewGuid().ToString("N"));

    public ChatLineTests()
    {
        Directory.CreateDirectory(_dir);
        // The entry "broken" asks for argument 5, which no test supplies, and "fight.ko" is left
        // out of the English file to exercise the fallback.
        File.WriteAllText(Path.Combine(_dir, "ru.lang"),
            "chat.line = {0}: {1}\nchat.joined = {0} зашёл\nchat.left = {0} ушёл\n" +
            "goal = Гол! {0} очков у команды {1}\nfootball.team.red = Красные\nbroken = {0} и {5}\n" +
            "fight.ko = {0} вырубил {1}\nmenu.host = Создать игру\n");
        File.WriteAllText(Path.Combine(_dir, "en.lang"),
            "chat.line = {0}: {1}\ngoal = Goal! {0} points to {1}\nfootball.team.red = Red\n");
        Loc.Folder = _dir;
        Loc.SetLanguage("ru");
        Loc.Reload();
    }

    public override void Dispose()
    {
        // Loc is shared by the whole process, so it is pointed back at the packaged texts and
        // reloaded before the folder is deleted.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    private static string Sys(string key, params string[] args) =>
        new ChatLine(ChatKind.System, key, ChatLine.JoinSystemArgs(args, a => a == "@menu.host"), 0f).Describe();

    [Fact]
    public void DescribesEachKindInThisPeersLanguage()
    {
        Assert.Equal("Айдар: привет", new ChatLine(ChatKind.Player, "Айдар", "привет", 1f).Describe());
        Assert.Equal("Айдар зашёл", new ChatLine(ChatKind.Joined, "Айдар", null, 1f).Describe());
        Assert.Equal("Айдар ушёл", new ChatLine(ChatKind.Left, "Айдар", "", 1f).Describe());
    }

    [Fact]
    public void SystemArgumentsStartingWithAtAreLookedUp()
    {
        Assert.Equal("Гол! 3 очков у команды Красные", Sys("goal", "3", "@football.team.red"));
        // A lone "@" names no key and stays as it is.
        Assert.Equal("Гол! 3 очков у команды @", Sys("goal", "3", "@"));
        Loc.SetLanguage("en");
        Assert.Equal("Goal! 3 points to Red", Sys("goal", "3", "@football.team.red"));
        // A key missing in English falls back to Russian.
        Assert.Equal("Red вырубил x", Sys("fight.ko", "@football.team.red", "x"));
    }

    [Fact]
    public void APlayerNamedLikeAKeyIsShownAsTyped()
    {
        // The server knows "@menu.host" for a player's name and sends it unmarked.
        Assert.Equal("@menu.host вырубил Красные", Sys("fight.ko", "@menu.host", "@football.team.red"));
        // A received text that merely starts with "@" is never a key: only the server's mark makes one.
        Assert.Equal("@menu.host вырубил x", new ChatLine(ChatKind.System, "fight.ko", "@menu.host\u001Fx", 0f).Describe());
    }

    [Theory]
    [InlineData(ChatKind.Player, "<b>Жирный</b>", "текст", "<noparse><</noparse>b>Жирный<noparse><</noparse>/b>: текст")]
    [InlineData(ChatKind.Joined, "<color=red>Я", "", "<noparse><</noparse>color=red>Я зашёл")]
    [InlineData(ChatKind.System, "fight.ko", "<i>а\u001F\u001Emenu.host", "<noparse><</noparse>i>а вырубил Создать игру")]
    public void NamesAndPlainArgumentsCannotCarryTags(ChatKind kind, string name, string text, string expected) =>
        Assert.Equal(expected, new ChatLine(kind, name, text, 0f).Describe());

    [Fact]
    public void MissingKeysShowBracketedAndBadPlaceholdersStayUnformatted()
    {
        Assert.Equal("[nokey]", Sys("nokey", "1"));
        // With a placeholder beyond the arguments given, the raw template is returned instead of
        // an exception.
        Assert.Equal("{0} и {5}", Sys("broken", "a"));
        var line = new ChatLine(ChatKind.Player, null, null, 0f);
        Assert.Equal(string.Empty, line.Name);
        Assert.Equal(string.Empty, line.Text);
    }
}
