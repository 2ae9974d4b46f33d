/*
 * Runs the text chat on a host and compares its History, written as "Kind|Name|Text" strings, with
 * what was sent. StartHost starts the server with its own client and collects each Received line.
 * The session registered in the constructor supplies the names, and its changes become Joined and
 * Left lines. Player lines pass a flood limit, so tests step the engine between sends. The last
 * tests cover which chat holds the ITextChat entry of the ServiceLocator.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Networking;

/// <summary>The chat on a host in one process: the host's own client sends through the server like any other.</summary>
public class TextChatTests : GameTest
{
    private readonly HostedChat _host;
    private readonly PlayerSession _session = new();
    private readonly List<ChatLine> _received = new();

    public TextChatTests()
    {
        // Made after the base constructor, which starts the engine afresh.
        _host = new HostedChat();
        // Registered here so that the session is in place before a test starts the host.
        ServiceLocator.Register(_session);
    }

    /// <summary>
    /// The host stops before the base class cleans up, the reverse of the order of construction.
    /// </summary>
    public override void Dispose()
    {
        _host.Stop();
        base.Dispose();
    }

    private static bool StepUntil(Func<bool> done) => HostedChat.StepUntil(done);

    private TextChat StartHost()
    {
        var chat = _host.Start();
        // Hooked up after the start, so a line that arrived during it would be in History but not
        // in _received.
        chat.Received += _received.Add;
        return chat;
    }

    /// <summary>
    /// The key mark is shown as ^ so that an expected string tells a marked key from a literal @.
    /// </summary>
    private static string Show(ChatLine l) => l.Kind + "|" + l.Name + "|" + l.Text.Replace(ChatLine.KeyMark, '^');

    private string[] Shown(TextChat chat) => chat.History.Select(Show).ToArray();

    [Fact]
    public void APlayersLineIsCleanedAndComesBackUnderTheSessionName()
    {
        var chat = StartHost();
        _session.Set(0, "Айдар", true);
        Assert.Equal(new[] { "Joined|Айдар|" }, Shown(chat));

        chat.Send("   привет \t  мир  ");
        // Half a second is past the flood limit, so a missing line can only be due to its text.
        EngineLoop.Step(0.5f);
        chat.Send(" \t  ");
        EngineLoop.Step(0.5f);
        // Angle brackets come back as the look-alikes U+2039 and U+203A, so a player's text
        // carries no markup tags.
        chat.Send("<b>громко</b>");

        Assert.Equal(new[]
        {
            "Joined|Айдар|",
            "Player|Айдар|привет мир",
            "Player|Айдар|\u2039b\u203Aгромко\u2039/b\u203A",
        }, Shown(chat));
        Assert.Equal(chat.History, _received);
        Assert.All(chat.History, l => Assert.True(l.ReceivedAt > 0f));
    }

    [Fact]
    public void ASenderWithoutASessionNameIsShownByClientId()
    {
        // The session is left empty, so there is no Joined line and the name falls back to # and
        // the client id, 0 for the host's own client.
        var chat = StartHost();
        chat.Send("кто я");
        Assert.Equal(new[] { "Player|#0|кто я" }, Shown(chat));
    }

    [Fact]
    public void TheServerHoldsEachSenderToTheFloodLimitAndForgetsOneWhoLeaves()
    {
        var chat = StartHost();
        _session.Set(0, "Айдар", true);
        chat.Send("раз");
        chat.Send("два"); // the same moment: too close to the first
        EngineLoop.Step(0.3f);
        chat.Send("три"); // 0.3 s after the first: still too close
        EngineLoop.Step(0.15f);
        // This is 0.45 s after the accepted first line but only 0.15 s after the refused third. It
        // passes, so a refused line does not start the wait again.
        chat.Send("четыре");
        Assert.Equal(new[] { "Player|Айдар|раз", "Player|Айдар|четыре" },
            Shown(chat).Where(s => s.StartsWith("Player", StringComparison.Ordinal)));

        // Leaving and coming back starts a fresh flood queue: a line at once is accepted again.
        _session.Remove(0);
        _session.Set(0, "Айдар", true);
        chat.Send("снова");
        Assert.Equal(new[] { "Joined|Айдар|", "Player|Айдар|раз", "Player|Айдар|четыре", "Left|Айдар|", "Joined|Айдар|", "Player|Айдар|снова" },
            Shown(chat));
    }

    [Fact]
    public void JoinsAreAnnouncedOnceUnderTheFirstNameAndLeavesUnderTheAnnouncedOne()
    {
        var chat = StartHost();
        _session.Set(5, "", false); // no name yet: not announced
        _session.Set(0, "Хост", true);
        _session.Set(5, "Гость", false);
        _session.Set(5, "Гость 2", false); // a rename announces nothing
        _session.Set(7, "Третий", false);
        // Client 7 passes the test and 0 is local, so only 5 goes. Its Left line says "Гость", the
        // name it was announced under, not the later "Гость 2".
        _session.Prune(id => id == 7);

        Assert.Equal(new[] { "Joined|Хост|", "Joined|Гость|", "Joined|Третий|", "Left|Гость|" }, Shown(chat));
    }

    [Fact]
    public void SystemLinesMarkTheirKeyArgumentsButNotPlayerNames()
    {
        var chat = StartHost();
        _session.Set(0, "@menu.host", true);
        // An empty or null key adds no line.
        chat.ServerSystem("", new[] { "x" });
        chat.ServerSystem(null, null);
        chat.ServerSystem("fight.ko", new[] { "@menu.host", "@npc.tolob", "@", null, "a\u001Fb\u001E" });
        chat.ServerSystem("place.idle", null);

        Assert.Equal(new[]
        {
            "Joined|@menu.host|",
            "System|fight.ko|@menu.host\u001F^npc.tolob\u001F@\u001F\u001Fab",
            "System|place.idle|",
        }, Shown(chat));
    }

    [Fact]
    public void TheHistoryKeepsTheLatestFiftyLines()
    {
        var chat = StartHost();
        for (int i = 0; i < 51; i++) chat.ServerSystem("n", new[] { i.ToString() });
        Assert.Equal(TextChat.HistorySize, chat.History.Count);
        Assert.Equal("System|n|1", Show(chat.History[0]));
        Assert.Equal("System|n|50", Show(chat.History[^1]));
        Assert.Equal(51, _received.Count);
    }

    [Fact]
    public void OffTheNetworkNothingIsSentAndNothingIsRegistered()
    {
        var chat = WorldNewChat.Build();
        EngineLoop.Step(0.02f);
        chat.Send("привет");
        chat.ServerSystem("fight.ko", new[] { "a" });
        Assert.Empty(chat.History);
        Assert.False(chat.IsRegistered);
        Assert.False(ServiceLocator.TryGet<ITextChat>(out _));
        // Sending while offline must also log no warning or error.
        Assert.DoesNotContain(Logged, l => l.Kind != LogKind.Log);
    }

    [Fact]
    public void TheRunningChatIsRegisteredUntilTheSessionStops()
    {
        var chat = StartHost();
        Assert.True(ServiceLocator.TryGet<ITextChat>(out var registered));
        Assert.Same(chat, registered);
        Assert.True(chat.IsRegistered);

        _host.Manager.Server.StopConnection(true);
        // The stop is awaited over engine steps, since the entry is judged only once both the
        // client and the server side are down.
        Assert.True(StepUntil(() => !chat.IsClientInitialized && !chat.IsServerInitialized));
        Assert.False(ServiceLocator.TryGet<ITextChat>(out _));
        Assert.False(chat.IsRegistered);
    }

    /// <summary>
    /// An ITextChat that is no engine object. Its event drops handlers and its methods do nothing,
    /// so it serves only to occupy the entry.
    /// </summary>
    private sealed class PlainChat : ITextChat
    {
        public event Action<ChatLine>? Received { add { } remove { } }
        public IReadOnlyList<ChatLine> History => Array.Empty<ChatLine>();
        public void Send(string? text) { }
        public void ServerSystem(string? key, string?[]? args) { }
    }

    /// <summary>A chat object of its own that the networking layer leaves alone and scene loads keep.</summary>
    private static TextChat OtherChat()
    {
        var go = new GameObject("OtherChat");
        go.KeepAcrossLoads();
        go.AddComponent<NetworkObject>().IsNetworked = false;
        return go.AddComponent<TextChat>();
    }

    [Fact]
    public void ALiveChatObjectKeepsItsPlace()
    {
        var live = OtherChat();
        // Takes the entry before the host starts, so the host's chat meets a live holder and stays
        // unregistered.
        ServiceLocator.Register<ITextChat>(live);
        var chat = StartHost();
        Assert.False(chat.IsRegistered);
        Assert.True(ServiceLocator.TryGet<ITextChat>(out var registered));
        Assert.Same(live, registered);
        // Stopping must not remove an entry that is not its own.
        _host.Manager.Server.StopConnection(true);
        Assert.True(StepUntil(() => !chat.IsSpawned));
        Assert.True(ServiceLocator.TryGet<ITextChat>(out registered));
        Assert.Same(live, registered);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADestroyedChatOrOneThatIsNoObjectGivesWay(bool destroyedObject)
    {
        if (destroyedObject)
        {
            var dead = OtherChat();
            ServiceLocator.Register<ITextChat>(dead);
            dead.GameObject.Destroy();
            // A step lets the destruction take effect before the host starts; the test itself does
            // not unregister the dead chat.
            EngineLoop.Step(0.02f);
        }
        else
        {
            ServiceLocator.Register<ITextChat>(new PlainChat());
        }
        var chat = StartHost();
        Assert.True(ServiceLocator.TryGet<ITextChat>(out var registered));
        Assert.Same(chat, registered);
    }
}
