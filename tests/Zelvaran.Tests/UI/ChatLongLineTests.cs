using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

/// <summary>A line typed up to the chat's limit: the input shows the line's end and the caret inside its mask,
/// headless (glyph and rect level) and drawn in a real window.</summary>
public sealed class ChatLongLineTests : GameTest
{
    /// <summary>A chat without a session behind it: no lines, and what is sent is only kept.</summary>
    private sealed class QuietChat : ITextChat
    {
        public event Action<ChatLine>? Received { add { } remove { } }
        public IReadOnlyList<ChatLine> History { get; } = Array.Empty<ChatLine>();
        public readonly List<string?> Sent = new();
        public void Send(string? text) => Sent.Add(text);
        public void ServerSystem(string? key, string?[]? args) { }
    }

    private const string End = "конец строки!";

    private static readonly string FullLine =
        string.Concat(Enumerable.Repeat("Привет, как дела? ", 12))[..(ChatRules.MaxLength - End.Length)] + End;

    private readonly QuietChat _chat = new();
    private ChatView _view = null!;

    private static void Frame() => EngineLoop.Step(1f / 60f);

    /// <summary>Opens the chat and types a line past the limit.</summary>
    private InputField TypeFullLine()
    {
        ServiceLocator.Register<ITextChat>(_chat);
        var ui = new GameObject("UiRuntime");
        ui.KeepAcrossLoads();
        _view = ui.AddComponent<ChatView>();
        InputSystem.AddVirtualKeyboard();
        Frame();
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Enter));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
        Assert.True(_view.IsOpen);
        InputSystem.QueueText(FullLine + " и ещё");
        Frame();
        Frame();
        var field = _view.Field!;
        Assert.Equal(FullLine, field.Text);
        return field;
    }

    private static RectTransform Caret(InputField field) =>
        field.TextComponent!.Transform.Find("Caret")!.GameObject.GetComponent<RectTransform>()!;

    private static Rect Mask(InputField field) => field.TextViewport!.ScreenRect;

    [Fact]
    public void A_full_line_shows_its_last_characters_and_the_caret_inside_the_mask()
    {
        var field = TypeFullLine();
        var label = field.TextComponent!;
        var mask = Mask(field);
        Assert.False(label.IsClippedAway);
        var glyphs = label.Mesh.Glyphs;
        // Glyphs whose pen span lies wholly inside the mask, read back as text.
        string shown = string.Concat(glyphs.Where(g =>
        {
            var pen = label.ToScreen(new Rect(g.Pen.X, g.Pen.Y, g.Face.Advance(g.Codepoint) * g.Size, 1f));
            return pen.XMin >= mask.XMin - 0.01f && pen.XMax <= mask.XMax + 0.01f;
        }).Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.EndsWith(End.Replace(" ", ""), shown);
        Assert.DoesNotContain(shown, FullLine.Replace(" ", "")[..10]);

        var caret = Caret(field);
        Assert.True(caret.GameObject.ActiveInHierarchy);
        var c = caret.ScreenRect;
        Assert.True(c.XMin >= mask.XMin - 0.01f && c.XMax <= mask.XMax + 0.01f, "caret " + c + " leaves the mask " + mask);
    }

    // Letters are light on the dark card; the caret is the accent's orange.
    private static bool Letter(Color c) => c.R > 0.6f && c.G > 0.6f && c.B > 0.55f;
    private static bool Orange(Color c) => c.R > 0.6f && c.R - c.B > 0.35f;

    [Fact]
    public void A_full_line_is_drawn_up_to_the_caret_in_a_window()
    {
        TestWindow.InitializeLoop();
        var field = TypeFullLine();
        var frame = TestWindow.Capture("chat-full-line");
        var mask = Mask(field);
        var caret = Caret(field).ScreenRect;
        // Letters fill the masked viewport from its start right up to the caret at the line's end.
        var tail = Rect.MinMax(caret.XMin - 40f, mask.YMin, caret.XMin, mask.YMax);
        var head = Rect.MinMax(mask.XMin, mask.YMin, mask.XMin + 40f, mask.YMax);
        int inTail = FramePixels.Count(frame, tail, Letter), inHead = FramePixels.Count(frame, head, Letter), inCaret = FramePixels.Count(frame, caret, Orange);
        Assert.True(inTail > 20 && inHead > 20 && inCaret > 5, $"letter pixels {inHead} at the start, {inTail} before the caret; caret {inCaret}");
        // Nothing of the line spills past the mask onto the panel's padding.
        var beyond = Rect.MinMax(mask.XMax + 1f, mask.YMin, mask.XMax + 6f, mask.YMax);
        Assert.Equal(0, FramePixels.Count(frame, beyond, Letter));
    }
}
