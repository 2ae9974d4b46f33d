/*
 * Runs the fighting side of the host's own player in a networked world, from key presses and
 * server calls to what the owner sees. Furnish puts a vodka bottle into the world, and Enter
 * starts the host, loads that world and waits until bottle and avatar are spawned and owned before
 * it returns the player's PlayerCombat. Each test begins with Enter, because _bottle and _home
 * have no use before it. Grab, Click and PressQ then act as the player, Other adds a second
 * avatar, and StepUntil waits for results that have to pass through the network.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>The host's own player with a vodka bottle on the floor beside him: the owner's keys, requests and
/// what he sees of them.</summary>
public sealed class PlayerCombatHostTests : AvatarHostTest
{
    private NetworkedPhysicsProp _bottle = null!;
    /// <summary>
    /// Where the bottle lay once it was spawned, read in Enter. An emptied bottle has to come back
    /// to within 0.1 m of this point.
    /// </summary>
    private Vector3 _home;

    public PlayerCombatHostTests() : base("FightWorld", 400f)
    {
    }

    protected override void Furnish()
    {
        var go = new GameObject("Vodka");
        // Half the bottle's 0.3 m height, so it stands with its base at y 0.
        go.Transform.Position = new Vector3(1.2f, 0.15f, -29.5f);
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.1f);
        go.AddComponent<Rigidbody>().Mass = 0.6f;
        go.AddComponent<GrabbableProp>();
        go.AddComponent<DrinkProp>().Configure(DrinkKind.Vodka);
        _bottle = go.AddComponent<NetworkedPhysicsProp>();
    }

    /// <summary>
    /// Waits in two steps: the avatar object has to exist before its PlayerCombat can be fetched,
    /// and that component is ready for the owner's keys only when it is spawned and owned itself.
    /// </summary>
    private PlayerCombat Enter()
    {
        StartHost();
        LoadGlobal(World);
        Frames(5);
        Assert.True(StepUntil(() => _bottle.IsNetworkSpawned && LocalConnection.FirstObject != null));
        _home = _bottle.Transform.Position;
        var combat = LocalConnection.FirstObject!.GetComponent<PlayerCombat>()!;
        Assert.True(StepUntil(() => combat.IsNetworkSpawned && combat.IsOwner));
        Frames(3);
        return combat;
    }

    /// <summary>
    /// Calls the prop's interaction directly, so no aiming is needed, and waits until the client
    /// owns the bottle and the fighter knows that it holds a drink. The second check, three frames
    /// on, catches a grip that is lost again at once.
    /// </summary>
    private void Grab(PlayerCombat combat)
    {
        _bottle.GetComponent<GrabbableProp>()!.Interact(new InteractionContext(combat.GameObject, _bottle.Transform.Position));
        Assert.True(StepUntil(() => _bottle.IsOwner && combat.HoldingDrink));
        Frames(3);
        Assert.True(combat.HoldingDrink);
    }

    /// <summary>
    /// Presses and releases at the same point, so the click itself does not turn the view.
    /// </summary>
    private void Click()
    {
        InputSystem.QueueMouseState(new MouseState(new Vector2(400f, 300f), Left: true));
        InputSystem.QueueMouseState(new MouseState(new Vector2(400f, 300f)));
        Frames(3);
    }

    private void PressQ()
    {
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Q));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(3);
    }

    /// <summary>A server-owned avatar beside the player, as another player's would stand there.</summary>
    private PlayerCombat Other(Vector3 at)
    {
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, at, Quaternion.Identity)!;
        // Spawned with no owning connection, so this avatar does not answer to the keys that the
        // test presses.
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.GetSceneByName(World)));
        Frames(2);
        return obj.GetComponent<PlayerCombat>()!;
    }

    [Fact]
    public void A_held_vodka_is_drunk_with_Q_gives_the_knife_and_goes_home_but_one_not_held_is_not_drunk()
    {
        var me = Enter();
        RawCalls.Get<ServerRpc<NetworkObject?>>(me, 2)
            .Send(me.GetComponentInChildren<PropGrabber>(includeInactive: true)?.Held?.GetComponent<NetworkObject>()); // nothing held: the request names nothing
        // This call and the request before it go past the Q key. That Drunk stays 0 and no knife
        // appears therefore rests on the check made when the request is handled, not on the
        // owner's input code.
        me.ServerDrink(_bottle.NetworkObject, Manager.Client.ClientId); // not in his hands
        Frames(5);
        Assert.Equal(0f, me.Drunk);
        Assert.False(me.HasKnife);

        Grab(me);
        PressQ();
        Assert.True(StepUntil(() => me.Drunk > 0f));
        Assert.Equal(0.5f, me.Drunk, 2);
        Assert.True(me.HasKnife);
        // Both conditions have to hold in the same step: the hand is empty and the bottle is back
        // home. One alone could be true while the bottle is still on its way.
        Assert.True(StepUntil(() => !me.HoldingDrink && Vector3.Distance(_bottle.Transform.Position, _home) < 0.1f));

        // The next Q draws the knife: others see it in his hand, he sees the arms' own.
        PressQ();
        Assert.True(StepUntil(() => me.KnifeOut));
        Frames(30);
        var knife = me.HeldKnifeForTests;
        Assert.NotNull(knife);
        var arms = me.ViewModelForTests;
        Assert.NotNull(arms);
        Assert.True(arms!.Visible);
        Assert.False(knife!.GameObject.ActiveSelf);
        me.Camera!.SetThirdPerson(true);
        Frames(40);
        Assert.False(arms.Visible);
        Assert.True(knife.GameObject.ActiveSelf);
        // Done in third person, where the knife in the hand was just seen, so its disappearance
        // comes from putting it away and not from the view.
        PressQ();
        Assert.True(StepUntil(() => !me.KnifeOut));
        Frames(2);
        Assert.False(knife.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_click_that_throws_a_held_prop_does_not_punch_and_the_next_one_does_right_handed_first()
    {
        var me = Enter();
        var animator = me.Animator!;
        // One metre along the player's aim, so that a punch thrown without turning can reach him.
        var target = Other(me.Transform.Position + me.Aim * 1f);
        Grab(me);
        Click();
        Assert.True(StepUntil(() => !_bottle.IsOwner));
        Frames(30);
        // The wait gives a wrongly started punch time to land before the health is read.
        Assert.Equal(100f, target.Health);
        Click();
        Assert.True(StepUntil(() => target.Health < 100f));
        // One punch takes 14 of the 100 health. The punch index is 1 for the first blow and 0 for
        // the next, so the hands alternate.
        Assert.Equal(86f, target.Health);
        Assert.Equal(1, animator.GetInteger(CombatAnimatorParams.PunchIndex));
        Frames(30);
        Click();
        Assert.Equal(0, animator.GetInteger(CombatAnimatorParams.PunchIndex));
    }

    [Fact]
    public void Holding_E_beside_a_downed_player_for_two_seconds_revives_him()
    {
        var me = Enter();
        var downed = Other(me.Transform.Position + new Vector3(1f, 0f, 0f));
        // Down for 120 s, far longer than the test runs, so that he gets up through the revival
        // and not because his time ran out.
        downed.ServerSpiritDown(120f);
        Frames(2);
        Assert.Equal(FighterState.KnockedOut, downed.State);
        // No release is queued until the end, so E stays held across the frames below. After 50 of
        // them the progress must be near the middle of the two seconds, and he must still be down.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        Frames(50);
        Assert.Same(downed, me.ReviveTarget);
        Assert.InRange(me.ReviveProgress, 0.3f, 0.7f);
        Assert.Equal(FighterState.KnockedOut, downed.State);
        Assert.True(StepUntil(() => downed.State == FighterState.Fine, 4));
        Assert.Equal(60f, downed.Health);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
        Assert.Null(me.ReviveTarget);
    }

    [Fact]
    public void The_HUD_shows_on_the_own_avatar_only_with_health_drink_and_the_down_message()
    {
        var me = Enter();
        var other = Other(me.Transform.Position + new Vector3(3f, 0f, 0f));
        var hud = me.GetComponent<CombatHud>()!;
        Frames(3);
        Assert.True(hud.IsShown);
        Assert.False(other.GetComponent<CombatHud>()!.IsShown);
        Assert.Equal(Zelvaran.UiKit.UiSkin.Health, hud.HealthBar!.FillColor);
        Assert.Equal(1f, hud.HealthBar.Share, 3);
        Assert.True(hud.CrosshairShown);
        // The seat hides the crosshair by the marker of that name below the avatar; the HUD follows it.
        Assert.Equal(PlayerSeat.CrosshairName, hud.CrosshairMarker!.Name);
        Assert.Same(me.Transform, hud.CrosshairMarker.Transform.Parent);
        hud.CrosshairMarker.SetActive(false);
        Frames(2);
        Assert.False(hud.CrosshairShown);
        hud.CrosshairMarker.SetActive(true);
        Frames(2);
        Assert.True(hud.CrosshairShown);
        // The hint's markup is stripped and its line breaks are turned back into separators, so
        // the text is compared without its layout.
        Assert.Equal(Loc.T("combat.punch_hint"), Engine.Text.RichText.Strip(hud.Hint!.Text).Replace("\n", " · "));

        me.ServerSpiritDown(30f);
        Frames(3);
        Assert.Equal(Zelvaran.UiKit.UiTheme.Danger, hud.HealthBar.FillColor);
        Assert.NotNull(hud.Message);
        // Three frames after the knock-down the message must still say 30, so the seconds left may
        // not be cut down to 29.
        Assert.Equal(Loc.T("combat.ko", 30), hud.Message!.Text);
    }

    [Fact]
    public void A_knock_down_holds_the_owner_s_rag_doll_down_and_drink_lowers_its_fall_threshold()
    {
        var me = Enter();
        var ragdoll = me.Ragdoll!;
        Assert.Equal(1f, ragdoll.ImpactThresholdScale);
        Grab(me);
        PressQ();
        Assert.True(StepUntil(() => me.Drunk > 0f));
        Frames(2);
        Assert.Equal(CombatRules.FallThresholdScale(me.Drunk, me.Config!), ragdoll.ImpactThresholdScale, 3);
        // One vodka gives a drunkenness of about 0.5, which should bring the scale from 1 to about
        // 0.8. The check before it compares with the rule itself; this one pins the number.
        Assert.InRange(ragdoll.ImpactThresholdScale, 0.79f, 0.81f);

        me.ServerSpiritDown(30f);
        // HoldDownUntil is a point in time, not a duration, so the current time is taken off
        // before it is compared with the 30 s asked for.
        Assert.True(StepUntil(() => ragdoll.HoldDownUntil > Time.TimeSeconds + 25f));
        Assert.InRange(ragdoll.HoldDownUntil - Time.TimeSeconds, 25f, 30.1f);
    }

    [Fact]
    public void A_shove_plays_the_two_handed_gesture_on_the_fight_layer_once_per_shove()
    {
        var me = Enter();
        var animator = me.Animator!;
        int layer = animator.GetLayerIndex(CombatAnimatorParams.LayerName);
        // The fight needs a layer of its own above the base layer, which has index 0.
        Assert.True(layer > 0);
        Assert.Equal(CombatAnimatorParams.EmptyState, animator.GetCurrentStateName(layer));
        // Ties the hash to the literal state name, so renaming the state in one place is noticed.
        Assert.Equal(AnimatorHash.Of("ShoveTwoHands"), CombatAnimatorParams.ShoveHash);
        var push = me.GetComponent<PlayerPush>()!;
        Assert.True(push.TryStartPush(false));
        Frames(3);
        Assert.Equal(1, me.ShoveVisualsPlayed);
        Assert.Equal(CombatAnimatorParams.ShoveState, animator.GetCurrentStateName(layer));
        Assert.Equal(CombatAnimatorParams.ShoveHash, AnimatorHash.Of(animator.GetCurrentStateName(layer)));
        // The gesture is one at a time, and the fight's layer comes back to rest after it.
        Assert.False(push.TryStartPush(false));
        Assert.True(StepUntil(() => animator.GetCurrentStateName(layer) == CombatAnimatorParams.EmptyState, 3));
        // The refused second push must not have played a gesture, so the count is still 1 after
        // the layer has come to rest.
        Assert.Equal(1, me.ShoveVisualsPlayed);
    }

    [Fact]
    public void A_drunk_owner_s_view_sways_within_the_drink_s_roll_without_adding_up()
    {
        var me = Enter();
        var camera = me.Camera!.Camera!.Transform;
        Frames(5);
        Assert.Equal(0f, Roll(camera), 2);
        Grab(me);
        PressQ();
        Assert.True(StepUntil(() => me.Drunk > 0.4f));
        float most = 0f;
        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            most = MathF.Max(most, MathF.Abs(Roll(camera)));
            // The limit follows the current drunkenness: at 0.5 it is half of RollDegrees. If each
            // frame added its roll to the last one, the sum would break this limit within the 300
            // frames. The check for more than 1° after the loop makes sure that there is a sway at
            // all.
            Assert.InRange(MathF.Abs(Roll(camera)), 0f, me.Drunk * DrunkSway.RollDegrees + 0.01f);
        }
        Assert.True(most > 1f, "the view rolled at most " + most + "°");
    }

    /// <summary>The camera's roll against its pitch pivot, in degrees either way.</summary>
    private static float Roll(Transform camera)
    {
        float z = MathEx.ToEuler(camera.LocalRotation).Z;
        // Brings the angle from 0..360 to a signed one, so 358° counts as -2° and a small roll the
        // other way does not look huge.
        return z > 180f ? z - 360f : z;
    }
}
