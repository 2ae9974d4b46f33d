/*
 * Checks the system lines that ActivityChat sends about an activity: a key with its arguments,
 * which is turned into text only when a client shows it. The constructor registers a recording
 * chat as the ITextChat service, so the static ActivityChat calls end up in its list. Tests then
 * read either the raw key and the arguments, joined by the character U+001F, or the shown text
 * from Shown.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>A chat that keeps the server's system lines as the wire would carry them.</summary>
internal sealed class RecordingChat : ITextChat
{
    public readonly List<ChatLine> Lines = new();

    /// <summary>
    /// The empty accessors satisfy the interface without storing handlers; nothing here raises the
    /// event.
    /// </summary>
    public event Action<ChatLine>? Received { add { } remove { } }
    public IReadOnlyList<ChatLine> History => Lines;
    public void Send(string? text) { }

    public void ServerSystem(string? key, string?[]? args) =>
        Lines.Add(new ChatLine(ChatKind.System, key, ChatLine.JoinSystemArgs(args), 0f));

    /// <summary>
    /// The predicate is handed on to JoinSystemArgs, which decides by it which arguments carry the
    /// key mark.
    /// </summary>
    public void ServerSystem(string? key, string?[]? args, Func<int, bool> isKeyArgument) =>
        Lines.Add(new ChatLine(ChatKind.System, key, ChatLine.JoinSystemArgs(args, isKeyArgument), 0f));

    /// <summary>
    /// Describe looks the texts up when it is called, so a language set after sending still decides
    /// what is shown.
    /// </summary>
    public string[] Shown() => Lines.Select(l => l.Describe()).ToArray();
}

public sealed class ActivityChatTests : GameTest
{
    private readonly RecordingChat _chat = new();

    public ActivityChatTests()
    {
        // ActivityChat finds its chat through the locator, so the recorder must be registered
        // before a test sends anything.
        ServiceLocator.Register<ITextChat>(_chat);
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
    }

    private static ScoreEntry Row(string name, int place, bool left = false) => new(0, name, 1f, place, left);

    /// <summary>
    /// Zero stays 0 here, while the HUD's countdown number stops at 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "3")]
    [InlineData(5f, "5")]
    [InlineData(0.01f, "1")]
    [InlineData(0f, "0")]
    public void TheCountdownIsAnnouncedInWholeSecondsRoundedUp(float seconds, string shown)
    {
        ActivityChat.Countdown("Прогулка", seconds, 2);
        Assert.Equal(ActivityChat.CountdownKey, _chat.Lines[0].Name);
        Assert.Equal("Прогулка\u001F" + shown + "\u001F2", _chat.Lines[0].Text);
    }

    [Fact]
    public void EachLineCarriesItsKeyAndArguments()
    {
        ActivityChat.Signup("A", 1, 8);
        ActivityChat.Started("A", 3);
        ActivityChat.Finished("A", "Вася, Петя");
        // Empty and null winners both switch to the no-winner key, and the argument is then left
        // out altogether instead of being sent empty.
        ActivityChat.Finished("A", "");
        ActivityChat.Finished("A", null);
        Assert.Equal(new[] { ActivityChat.SignupKey, ActivityChat.StartedKey, ActivityChat.ResultsKey, ActivityChat.NoWinnerKey, ActivityChat.NoWinnerKey },
            _chat.Lines.Select(l => l.Name));
        Assert.Equal(new[] { "A\u001F1\u001F8", "A\u001F3", "A\u001FВася, Петя", "A", "A" }, _chat.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData("ru", "Прогулка на время")]
    [InlineData("en", "Timed walk")]
    public void AKeyedActivityNameIsLookedUpByEachClientWhileWinnerNamesShowAsTyped(string language, string name)
    {
        ActivityChat.Finished("@activity.test_timed.name", ActivityChat.WinnerNames(new[] { Row("@menu.host", 1), Row("<b>Ю</b>", 1) }));
        Loc.SetLanguage(language);
        string shown = _chat.Shown()[0];
        Assert.Contains(name, shown);
        Assert.Contains("@menu.host, ", shown);
        Assert.DoesNotContain("<b>Ю</b>", shown);
        Assert.Contains(Zelvaran.Engine.Text.RichText.Escape("<b>Ю</b>"), shown);
    }

    [Fact]
    public void OnlyTheNameIsEverMarkedAsAKey()
    {
        ActivityChat.Finished("@activity.test_timed.name", "@menu.host");
        ActivityChat.Started("Прогулка", 1);
        // The leading @ of the activity name is replaced by KeyMark, while the same sign in the
        // winner's name travels as plain text.
        Assert.Equal(ChatLine.KeyMark + "activity.test_timed.name\u001F@menu.host", _chat.Lines[0].Text);
        Assert.Equal("Прогулка\u001F1", _chat.Lines[1].Text);
    }

    [Fact]
    public void WithoutAChatNothingIsSentAndNothingFails()
    {
        // Takes away the service the constructor registered. The test holds two things: the call
        // returns without throwing, and the recorder stays empty.
        ServiceLocator.Unregister<ITextChat>();
        ActivityChat.Signup("A", 1, 2);
        Assert.Empty(_chat.Lines);
    }

    [Theory]
    // names with places and left marks, expected winners
    [InlineData(new[] { "A:1", "B:1", "C:3" }, "A, B")]
    [InlineData(new[] { "A:1:L", "B:2" }, "")]
    [InlineData(new[] { "A:1:L", "B:1", "C:3" }, "B")]
    [InlineData(new string[0], "")]
    public void WinnersAreTheFirstPlacedWhoStayed(string[] rows, string expected)
    {
        // A row reads name:place, and a third part of any value marks the player as gone: "A:1:L"
        // is a first place who left.
        var ranking = rows.Select(r => r.Split(':')).Select(p => Row(p[0], int.Parse(p[1]), p.Length > 2)).ToArray();
        Assert.Equal(expected, ActivityChat.WinnerNames(ranking));
        Assert.Equal(string.Empty, ActivityChat.WinnerNames(null));
    }
}
