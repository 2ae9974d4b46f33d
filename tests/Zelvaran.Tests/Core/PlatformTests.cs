/*
 * Covers play without an online platform and the small decisions around it: the offline lobby's
 * answers, the lobby number in the launch arguments, whether Steam is tried, and the presence
 * texts. The lobby reports refusals through its Failed event. Its message and the presence texts
 * come from the static Loc, so those tests choose the language folder first.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class PlatformTests : GameTest
{
    [Fact]
    public void OfflineLobbyAnswersEveryRequestWithTheUnavailableText()
    {
        // Uses the game's own texts, so the test also needs the key lobby.unavailable to exist
        // there; a missing key would show up as a bracket in the message.
        Loc.Folder = Path.Combine(Zelvaran.Engine.Application.ContentPath, "Localization");
        var lobby = new NullLobbyService();
        var failures = new List<string>();
        lobby.Failed += failures.Add;
        lobby.Create(true);
        lobby.Create(false);
        lobby.Join(5);
        lobby.InviteFriends();
        lobby.InviteFriend(7);
        lobby.Leave();
        lobby.AnnounceGame("1.2.3.4");
        // Seven calls but five failures: the count fits Leave and AnnounceGame staying silent
        // while creating, joining and inviting are each refused.
        Assert.Equal(5, failures.Count);
        Assert.All(failures, f => Assert.Equal(Loc.T("lobby.unavailable"), f));
        Assert.DoesNotContain("[", failures[0]);
        Assert.Equal((false, false, false, 0UL, ""), (lobby.IsAvailable, lobby.InLobby, lobby.IsOwner, lobby.LobbyId, lobby.GameAddress));
        Assert.Empty(lobby.Members);
    }

    [Fact]
    public void OfflineLobbyWithoutSubscriberDoesNothing()
    {
        var lobby = new NullLobbyService();
        int calls = 0;
        Action<string> handler = _ => calls++;
        lobby.Failed += handler;
        // Adding and removing the same delegate leaves the event empty, so raising it without a
        // null check would throw.
        lobby.Failed -= handler;
        lobby.Changed += () => calls++;
        lobby.GameStarted += _ => calls++;
        lobby.Create(true);
        lobby.Join(1);
        lobby.AnnounceGame("x");
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// In the first row "word" is no number, so the search goes on to the next +CONNECT_LOBBY,
    /// matched in any case, and finds 42. A missing or negative number gives 0, which stands for no
    /// lobby.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "+connect_lobby", "word", "+CONNECT_LOBBY", "42" }, 42UL)]
    [InlineData(new[] { "game", "+connect_lobby" }, 0UL)]
    [InlineData(new[] { "game", "+connect_lobby", "-3" }, 0UL)]
    [InlineData(new string[0], 0UL)]
    public void LobbyLaunchArgument(string[] args, ulong expected) => Assert.Equal(expected, LobbyLaunchArgs.Parse(args));

    [Fact]
    public void LobbyLaunchWithoutArguments() => Assert.Equal(0UL, LobbyLaunchArgs.Parse(null));

    [Theory]
    [InlineData(true, new[] { "game", "-NOSTEAM" }, false, false)]
    [InlineData(true, new[] { "game" }, false, true)]
    [InlineData(true, null, false, true)]
    [InlineData(false, null, false, false)]
    [InlineData(true, null, true, false)]
    public void PlatformIsTriedOnlyWhenEnabledOutsideBatchAndNotSkipped(bool enabled, string[]? args, bool batch,
        bool expected) =>
        Assert.Equal(expected, PlatformSelection.ShouldTrySteam(enabled, args, batch));

    [Fact]
    public void PresenceTexts()
    {
        string folder = Path.Combine(DataDir, "Localization");
        Directory.CreateDirectory(folder);
        // Each template has its own letter, so a result shows both which key was chosen and which
        // numbers were filled in.
        File.WriteAllText(Path.Combine(folder, "ru.lang"),
            "presence.game = G\npresence.game_count = G{0}\npresence.lobby = L{0}/{1}\npresence.menu = M");
        Loc.Folder = folder;
        // Being in a game outranks being in a lobby, and a count of 0 selects the text without a
        // number.
        Assert.Equal("G", PresenceText.Describe(true, 0, true, 1, 4));
        Assert.Equal("G3", PresenceText.Describe(true, 3, false, 0, 0));
        // Outside a game the count of 3 is ignored and only the lobby's numbers are used.
        Assert.Equal("L2/8", PresenceText.Describe(false, 3, true, 2, 8));
        Assert.Equal("M", PresenceText.Describe(false, 0, false, 0, 0));
        Assert.Equal("", PresenceText.ConnectString(0));
        Assert.Equal("+connect_lobby 109775241", PresenceText.ConnectString(109775241));
    }
}
