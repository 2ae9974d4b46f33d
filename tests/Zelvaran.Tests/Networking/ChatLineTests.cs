using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class ChatLineTests : GameTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zvr-chat-" + Guid.NewGuid().ToString("N"));

    public ChatLineTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "ru.lang"),
            "chat.line = {0}: {1}\nchat.joined = {0} зашёл\nchat.left = {0} ушёл\n" +
            "goal = Гол! {0} очков у команды {1}\nfootball.team.red = Красные\nbroken = {0} и {5}\n");
        Loc.Folder = _dir;
        Loc.SetLanguage("ru");
        Loc.Reload();
    }

    public override void Dispose()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    private static string Sys(string key, params string[] args) =>
        new ChatLine(ChatKind.System, key, string.Join(ChatLine.ArgSeparator, args), 0f).Describe();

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
        Assert.Equal("Гол! 3 очков у команды @", Sys("goal", "3", "@"));
    }

    [Fact]
    public void MissingKeysShowBracketedAndBadPlaceholdersStayUnformatted()
    {
        Assert.Equal("[nokey]", Sys("nokey", "1"));
        Assert.Equal("{0} и {5}", Sys("broken", "a"));
        var line = new ChatLine(ChatKind.Player, null, null, 0f);
        Assert.Equal(string.Empty, line.Name);
        Assert.Equal(string.Empty, line.Text);
    }
}
