/*
 * Checks the line that tells the player which key to press, or why the aimed-at object refuses.
 * Enter must run before Target, since it fills _player and _view and checks that the two are wired
 * together; Target then sets a box before the avatar's eye, and a few frames let the interactor
 * focus it. The tests read the hint's text and visibility from there. Compose is tested directly,
 * and the last test leaves out the interactor.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Tests.Interaction;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

public class InteractionPromptViewTests : MenuTest
{
    private InteractionPromptView _view = null!;
    private PlayerInputReader _player = null!;

    private void Enter()
    {
        _player = EnterWorld();
        _view = _player.GetComponent<InteractionPromptView>()!;
        Assert.NotNull(_view);
        Assert.True(_view.Enabled);
        Assert.Same(_player.GetComponent<Interactor>(), _view.Interactor);
        Assert.Same(_player, _view.Input);
        var movement = _player.GetComponent<PlayerMovement>();
        // A moving avatar could turn its aim off the target, so its movement is switched off for
        // the test.
        if (movement != null) movement.Enabled = false;
    }

    private T Target<T>() where T : Component, new()
    {
        var eye = _player.GetComponent<Interactor>()!.RayOrigin!;
        var go = new GameObject("Target");
        // The box is 0.4 wide and centred 1.2 ahead of the eye, in the line of the interactor's
        // ray.
        go.Transform.Position = eye.Position + eye.Forward * 1.2f;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Aiming_shows_the_key_and_the_prompt_and_a_rebinding_changes_the_key_without_a_focus_change()
    {
        Enter();
        Target<TestInteractable>();
        Frames(2);
        var hint = _view.Hint!;
        Assert.True(hint.IsShown);
        Assert.Equal(UiSkin.Key("E") + " — use", hint.Text);
        Assert.Equal(InteractionPromptView.HintOrder,
            UiCanvas.GetOrCreate().Corner(UiCorner.TopLeft).OrderOf(Zelvaran.Engine.UI.RectTransform.Of(hint.GameObject)));

        var interact = _player.Actions!.FindAction("Player/Interact")!;
        // The avatar keeps aiming at the same object, so no focus event comes; the view has to
        // notice the new binding by itself within a frame.
        interact.ApplyBindingOverride(KeyRebinder.FindKeyboardBinding(interact, null), "<Keyboard>/g");
        Frame();
        Assert.Equal(UiSkin.Key("G") + " — use", hint.Text);
    }

    [Fact]
    public void A_refusing_interactable_shows_its_reason_without_the_key()
    {
        Enter();
        var target = Target<TestFeedbackInteractable>();
        Frames(2);
        Assert.Equal("occupied", _view.Hint!.Text);
        // The answer changes while the focus stays, so the view must ask the object again and not
        // keep the text from when it was focused.
        target.Allowed = true;
        Frame();
        Assert.Equal(UiSkin.Key("E") + " — enter", _view.Hint.Text);
    }

    [Fact]
    public void Losing_the_focus_hides_the_prompt_in_the_same_frame()
    {
        Enter();
        Target<TestInteractable>();
        Frames(2);
        Assert.True(_view.Hint!.IsShown);
        // The hands fill (a knock-down, a load): the interactor drops its focus, and the line goes with the event.
        var interactor = _player.GetComponent<Interactor>()!;
        interactor.Active = false;
        // Refresh is called directly and no frame runs before the checks, so the hint must go with
        // the interactor's event and not at the view's next update.
        interactor.Refresh();
        Assert.Null(interactor.Current);
        Assert.False(_view.Hint.IsShown);
    }

    [Theory]
    [InlineData(true, "E", "sit down", "", "<b>E</b> — sit down")]
    [InlineData(true, "E", "jump with {key:Jump}", "", "<b>E</b> — jump with Space")]
    [InlineData(false, "E", "sit down", "Press {key:Jump} first", "Press Space first")]
    public void The_text_is_the_key_and_prompt_or_the_reason_with_key_tokens_expanded(bool available, string key, string prompt,
        string reason, string expected)
    {
        string text = InteractionPromptView.Compose(available, key, prompt, reason, PlayerInputActions.Create());
        string want = expected.Replace("<b>E</b>", UiSkin.Key("E")).Replace("Space", Zelvaran.Core.Loc.T("key.name.space"));
        Assert.Equal(want, text);
    }

    [Fact]
    public void Without_an_interactor_the_view_logs_its_error_and_switches_off()
    {
        GameObject go;
        InteractionPromptView view;
        using (AwakeBatch.Begin())
        {
            go = new GameObject("Lonely");
            view = go.AddComponent<InteractionPromptView>();
        }
        Frame();
        // The missing interactor is reported as an error in the log and the view disables itself;
        // no exception interrupts the frame.
        Assert.False(view.Enabled);
        Assert.True(WasLogged(InteractionPromptView.MissingInteractorError, LogKind.Error));
    }
}
