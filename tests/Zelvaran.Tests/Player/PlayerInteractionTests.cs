using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Tests.Interaction;

namespace Zelvaran.Tests.Player;

/// <summary>A whole avatar facing a button at eye height: the interact key reaches the button through the
/// interactor, and neither a fallen nor a seated avatar uses anything.</summary>
public class PlayerInteractionTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly Interactor _interactor;
    private readonly PlayerInteraction _interaction;
    private readonly TestInteractable _button;

    public PlayerInteractionTests()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        _avatar = PlayerTemplate.Build();
        _avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        _interactor = _avatar.GetComponent<Interactor>()!;
        _interaction = _avatar.GetComponent<PlayerInteraction>()!;
        var button = new GameObject("Button");
        button.Transform.Position = new Vector3(0f, 1.68f, 1.2f);
        button.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.1f);
        _button = button.AddComponent<TestInteractable>();
        InputSystem.AddVirtualKeyboard();
        Frames(3);
    }

    private static void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    private static void PressInteract()
    {
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
    }

    [Fact]
    public void The_avatar_is_built_with_an_interactor_that_aims_from_its_camera_and_reaches_from_its_eyes()
    {
        Assert.NotNull(_interactor.Config);
        Assert.Equal(PlayerTemplate.CameraName, _interactor.RayOrigin!.GameObject.Name);
        Assert.Equal(PlayerTemplate.PitchPivotName, _interactor.ReachOrigin!.GameObject.Name);
        var player = _avatar.GetComponent<NetworkPlayer>()!;
        Assert.Contains(_interactor, player.LocalOnlyBehaviours);
        Assert.Contains(_interaction, player.LocalOnlyBehaviours);
        Assert.Contains(_interaction, _avatar.GetComponent<PlayerSeat>()!.DisableWhileSeated);
    }

    [Fact]
    public void The_interact_key_uses_what_the_player_aims_at()
    {
        Assert.Equal(_button, _interactor.Current);
        PressInteract();
        Assert.Equal(1, _button.Uses);
        Assert.Same(_avatar, _button.LastContext.Interactor);
    }

    [Fact]
    public void A_knocked_down_avatar_searches_nothing_and_its_key_uses_nothing()
    {
        _avatar.GetComponent<RagdollController>()!.Knockdown(Vector3.Zero);
        Frames(2);
        Assert.False(_interactor.Active);
        Assert.Null(_interactor.Current);
        PressInteract();
        Assert.Equal(0, _button.Uses);
    }

    [Fact]
    public void Switched_off_it_stops_listening_and_the_interactor_stops_searching()
    {
        _interaction.Enabled = false;
        Frames();
        Assert.False(_interactor.Active);
        Assert.Null(_interactor.Current);
        PressInteract();
        Assert.Equal(0, _button.Uses);

        _interaction.Enabled = true;
        Frames(2);
        Assert.Equal(_button, _interactor.Current);
    }
}
