/*
 * Drives ChatView with queued key states and text, stepping the engine by hand, against a TextChat
 * that HostedChat starts in the same process. The constructor creates the view while no chat
 * exists; a test then calls Start, which brings up the chat, names the player and steps one frame
 * so that the view can build its window. Queued input takes effect only in the next Frame, so the
 * number of frames between two asserts is part of what is tested. Results are read from the view's
 * state, from the UiInputFocus flags and from the chat's history.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

/// <summary>The chat window over a real chat running on a host in this process.</summary>
public class ChatViewTests : GameTest
{
    private readonly HostedChat _host;
    private readonly PlayerSession _session = new();
    private readonly ChatView _view;
    private TextChat _chat = null!;

    /// <summary>
    /// Registers the session but starts no chat, so a test can first look at a view that has
    /// nothing to show.
    /// </summary>
    public ChatViewTests()
    {
        _host = new HostedChat();
        ServiceLocator.Register(_session);
        var ui = new GameObject("UiRuntime");
        ui.KeepAcrossLoads();
        _view = ui.AddComponent<ChatView>();
        InputSystem.AddVirtualKeyboard();
    }

    /// <summary>
    /// The host goes down before the base clean-up. A test may have stopped it already, so Stop has
    /// to stand a second call.
    /// </summary>
    public override void Dispose()
    {
        _host.Stop();
        base.Dispose();
    }

    /// <summary>
    /// Call this before touching _chat, PlayerLines or the view's Field and Root, which are null
    /// until then.
    /// </summary>
    private void Start()
    {
        _chat = _host.Start();
        _session.Set(0, "Айдар", true);
        Frame();
    }

    private static void Frame(float dt = 0.02f) => EngineLoop.Step(dt);

    /// <summary>Holds the key for one frame and lets it go in the next.</summary>
    private static void Press(Key key)
    {
        // Two frames pass in here. Tests that look at the view between them, or count frames from
        // the opening one, queue the two states themselves.
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
        Frame();
    }

    private static void Type(string text)
    {
        InputSystem.QueueText(text);
        Frame();
    }

    /// <summary>
    /// Leaves out the other kinds of line: the history already holds a join notice after Start, so
    /// an empty result means that no player line was sent, not that the history is empty.
    /// </summary>
    private string[] PlayerLines() =>
        _chat.History.Where(l => l.Kind == ChatKind.Player).Select(l => l.Name + ": " + l.Text).ToArray();

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.NumpadEnter)]
    public void EnterOpensWithoutSendingAndEnterAgainSendsAndCloses(Key key)
    {
        Frame();
        Assert.Null(_view.Root); // nothing is built before a chat exists
        Start();
        Assert.NotNull(_view.Root);

        // Queued by hand instead of through Press, because the asserts must run right after the
        // opening frame and again after the next one.
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
        Assert.True(_view.IsOpen);
        Assert.True(UiInputFocus.IsBlocking);
        Assert.True(UiInputFocus.IsTyping);
        Assert.True(_view.Root!.GameObject.ActiveSelf);
        Frame();
        Assert.True(_view.IsOpen); // the opening press sent nothing and did not close
        Assert.Empty(PlayerLines());

        Frame(); // a numpad opening may cost the field its typing state: it is given back from the third frame
        Frame();
        Assert.True(_view.Field!.IsFocused);
        // The outer spaces are dropped and the inner run of three becomes one, so the line arrives
        // as "привет всем".
        Type("  привет   всем ");
        Press(key);

        Assert.False(_view.IsOpen);
        Assert.Equal(new[] { "Айдар: привет всем" }, PlayerLines());
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(UiInputFocus.IsTyping);
        Assert.Equal("", _view.Field.Text);
        Assert.False(_view.Field.IsFocused);
    }

    /// <summary>
    /// The closing frame and the one after it still report OwnsEscape, and the second frame after
    /// closing does not. Other readers of Escape can thus tell that this press was meant for the
    /// chat.
    /// </summary>
    [Fact]
    public void EscapeClosesWithoutSendingAndStillOwnsEscapeInTheNextFrame()
    {
        Start();
        Press(Key.Enter);
        Frame();
        Type("не отправлять");
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Escape));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
        Assert.False(_view.IsOpen);
        Assert.True(_view.OwnsEscape);
        Frame();
        Assert.True(_view.OwnsEscape);
        Frame();
        Assert.False(_view.OwnsEscape);
        Assert.Empty(PlayerLines());
        Assert.False(UiInputFocus.IsBlocking);
    }

    /// <summary>
    /// Spaces and a tab count as blank: Enter still closes the input, but no player line reaches
    /// the history.
    /// </summary>
    [Fact]
    public void ABlankFieldClosesAndSendsNothing()
    {
        Start();
        Press(Key.Enter);
        Type("   \t ");
        Press(Key.Enter);
        Assert.False(_view.IsOpen);
        Assert.Empty(PlayerLines());
    }

    [Fact]
    public void EnterDoesNotOpenWhileAnotherWindowHoldsTheFocus()
    {
        Start();
        // Any object can stand for a window as the owner of the focus; Release gets the same one
        // that acquired it.
        var window = new object();
        UiInputFocus.GetOrCreate().Acquire(window);
        Press(Key.Enter);
        Press(Key.NumpadEnter);
        Assert.False(_view.IsOpen);
        UiInputFocus.GetOrCreate().Release(window);
        // The same key opens the chat once the focus is free, which shows that the focus alone
        // held it back before.
        Press(Key.Enter);
        Assert.True(_view.IsOpen);
    }

    [Fact]
    public void LinesFadeWithAgeAndAnOpenInputShowsTheLastEightInFull()
    {
        Start();
        // Nine old lines and one new make ten, two more than there are slots. The last eight are
        // old2 to old8 and new, so slot 0 must read old2 once the input is open.
        for (int i = 0; i < 9; i++) _chat.ServerSystem("place.idle", new[] { "old" + i });
        Frame(2f);
        _chat.ServerSystem("place.idle", new[] { "new" });
        Frame(11f); // the old lines are 13 s old, the new one 11 s

        Assert.Equal(1, _view.VisibleLineCount);
        var bottom = _view.Line(ChatView.VisibleLines - 1)!;
        Assert.Equal(Loc.T("place.idle", "new"), bottom.Text);
        Assert.Equal(0.5f, _view.LineGroup(ChatView.VisibleLines - 1)!.Alpha, 3);
        Assert.Equal(UiTheme.Accent, bottom.Color);
        // The dark backing fades with the line it stands behind, and covers it.
        Assert.Equal(ChatView.BackingColor.A * 0.5f, _view.Backing!.Color.A, 3);
        Frame();
        var line = bottom.RectTransform.Rect;
        var backing = _view.Root!.Rect;
        Assert.True(backing.XMin <= line.XMin && backing.XMax >= line.XMax && backing.YMin <= line.YMin && backing.YMax >= line.YMax,
            "backing " + backing + ", line " + line);

        Press(Key.Enter);
        Assert.Equal(ChatView.VisibleLines, _view.VisibleLineCount);
        for (int slot = 0; slot < ChatView.VisibleLines; slot++) Assert.Equal(1f, _view.LineGroup(slot)!.Alpha);
        Assert.Equal(ChatView.BackingColor.A, _view.Backing!.Color.A, 3);
        Assert.Equal(Loc.T("place.idle", "old2"), _view.Line(0)!.Text);

        // Closing hands the lines back to their age: the old ones vanish again and only the newest
        // stays.
        Press(Key.Escape);
        Assert.Equal(1, _view.VisibleLineCount);
        // Five short frames have passed since the line was 11 s old, so it is now 11 + 5 × 0.02 +
        // 1.5 = 12.6 s old and fully faded. With no line left and the input closed, the whole
        // window is switched off.
        Frame(1.5f);
        Assert.Equal(0, _view.VisibleLineCount);
        Assert.False(_view.Root!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APlayersLineShowsInTheTextColourWithItsNameEscaped()
    {
        Start();
        // The name changes after Start, so the line must carry the name held when it is sent. Its
        // "<" is wrapped in noparse, which keeps the rich text from reading "<b>" as a tag.
        _session.Set(0, "<b>Айдар", true);
        _chat.Send("привет");
        Frame();
        var bottom = _view.Line(ChatView.VisibleLines - 1)!;
        Assert.Equal(UiTheme.Text, bottom.Color);
        Assert.Equal(Loc.T("chat.line", "<noparse><</noparse>b>Айдар", "привет"), bottom.Text);
        Assert.Equal(1f, _view.LineGroup(ChatView.VisibleLines - 1)!.Alpha);
    }

    [Fact]
    public void ShownLinesFollowALanguageSwitch()
    {
        Start();
        // The line at the bottom after Start is the player's own join notice. The same label is
        // read again after the switch, so its text has to change in place.
        var bottom = _view.Line(ChatView.VisibleLines - 1)!;
        string russian = Loc.T("chat.joined", "Айдар");
        Assert.Equal(russian, bottom.Text);
        Loc.SetLanguage("en");
        Frame();
        Assert.Equal(Loc.T("chat.joined", "Айдар"), bottom.Text);
        // Without this the test would also pass if both languages gave the same text.
        Assert.NotEqual(russian, bottom.Text);
    }

    [Fact]
    public void TheFieldGetsTheTypingFocusBackFromTheThirdFrameAfterOpening()
    {
        Start();
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Enter));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame(); // opening frame
        // This must come directly after the opening frame: the field stays without focus for two
        // more frames and regains it in the third, while the input remains open.
        _view.Field!.DeactivateInputField(); // a click elsewhere
        Frame();
        Assert.False(_view.Field.IsFocused);
        Frame();
        Assert.False(_view.Field.IsFocused);
        Frame();
        Assert.True(_view.Field.IsFocused);
        Assert.True(_view.IsOpen);
    }

    [Fact]
    public void TheChatGoingAwayClosesTheInputAndReleasesTheFocus()
    {
        Start();
        Press(Key.Enter);
        Assert.True(_view.IsOpen);
        _host.Stop();
        // Stopping takes effect over some frames, so the engine is stepped until the chat is no
        // longer registered; one more frame lets the view notice. The window is then hidden, not
        // destroyed.
        Assert.True(HostedChat.StepUntil(() => !ServiceLocator.TryGet<ITextChat>(out _)));
        Frame();
        Assert.False(_view.IsOpen);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(UiInputFocus.IsTyping);
        Assert.False(_view.Root!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheWindowSitsInTheBottomLeftStackAndGoesWithTheView()
    {
        Start();
        var canvas = UiCanvas.GetOrCreate();
        var root = _view.Root!;
        Assert.Equal("Chat", root.GameObject.Name);
        Assert.Equal(ChatView.StackOrder, canvas.BottomLeft.OrderOf(root));
        Assert.Equal(ChatRules.MaxLength, _view.Field!.CharacterLimit);
        Assert.Equal(Loc.T("chat.placeholder"), ((Zelvaran.Engine.UI.TextLabel)_view.Field.Placeholder!).Text);

        Press(Key.Enter);
        // Disabling the view while the input is open must close it and free the focus, or the game
        // would stay blocked by a window nobody can close.
        _view.Enabled = false;
        Assert.False(_view.IsOpen);
        Assert.False(UiInputFocus.IsBlocking);
        _view.GameObject.Destroy();
        // Destruction is carried out during the frame. The window sits in the canvas's stack, so
        // the view has to take it along.
        Frame();
        Assert.False(EngineObject.IsAlive(root));
    }
}
