/*
 * Checks which object an NPC holds and how it is shown. TolobPropsRules picks a weapon from the
 * role's weapon and a roll, then picks the visible prop from that weapon and the animation
 * variant, and TolobProps places the prop under the hand socket. A kind is built the first time it
 * is shown and afterwards only switched on or off, which the tests follow through Shown and
 * Builds. The choice is refreshed by Tick, called directly, or by an engine step.
 */
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;

namespace Zelvaran.Tests.Activities.Rayon;

public sealed class TolobPropsTests : GameTest
{
    /// <summary>
    /// A role's weapon is handed out when the roll is strictly below the default chance of 0.8, so
    /// 0.79 gives the stick and 0.8 nothing. The wrestler has no weapon to give, so even a roll of
    /// 0 yields None. An undefined role gets the stick, as Classic does.
    /// </summary>
    [Theory]
    [InlineData(TolobRole.Wrestler, 0f, TolobWeapon.None)]
    [InlineData(TolobRole.Kid, 0.79f, TolobWeapon.Stick)]
    [InlineData(TolobRole.Kid, 0.8f, TolobWeapon.None)]
    [InlineData(TolobRole.Drunkard, 0.1f, TolobWeapon.Bottle)]
    [InlineData(TolobRole.Classic, 0.5f, TolobWeapon.Stick)]
    [InlineData((TolobRole)9, 0.5f, TolobWeapon.Stick)]
    public void Weapons_by_role_and_roll(TolobRole role, float roll, TolobWeapon weapon)
    {
        var config = new TolobPropsConfig();
        Assert.Equal(weapon, TolobPropsRules.PickWeapon(config.WeaponOf(role), config.WeaponChance, roll));
    }

    /// <summary>
    /// An undefined weapon scales a shove by 1, the same as empty hands, so it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(TolobWeapon.None, 1f)]
    [InlineData(TolobWeapon.Bottle, 1.4f)]
    [InlineData(TolobWeapon.Stick, 1.8f)]
    [InlineData((TolobWeapon)7, 1f)]
    public void Shove_scale_of_a_weapon(TolobWeapon weapon, float scale) => Assert.Equal(scale, new TolobPropsConfig().ShoveScale(weapon));

    /// <summary>
    /// With None the variant number alone decides, and 41 maps to no prop. The undefined weapon 9
    /// is treated like None, so variant 19 still shows the knife.
    /// </summary>
    [Theory]
    [InlineData(TolobWeapon.None, 6, TolobPropKind.Cigarette)]
    [InlineData(TolobWeapon.None, 32, TolobPropKind.Cigarette)]
    [InlineData(TolobWeapon.None, 7, TolobPropKind.Bottle)]
    [InlineData(TolobWeapon.None, 42, TolobPropKind.Bottle)]
    [InlineData(TolobWeapon.None, 19, TolobPropKind.Knife)]
    [InlineData(TolobWeapon.None, 41, TolobPropKind.None)]
    [InlineData(TolobWeapon.Bottle, 6, TolobPropKind.Bottle)] // a bottle over a smoke
    [InlineData(TolobWeapon.Stick, 19, TolobPropKind.Stick)]
    [InlineData((TolobWeapon)9, 19, TolobPropKind.Knife)]
    public void A_weapon_in_hand_wins_over_the_clip(TolobWeapon weapon, int variant, TolobPropKind kind) =>
        Assert.Equal(kind, TolobPropsRules.Choose(weapon, variant));

    [Fact]
    public void Attach_needs_a_body_and_a_config_and_keeps_one_component()
    {
        var root = TolobBody.Build("npc", default, 0f, TolobRole.Drunkard, 0, false);
        Assert.Null(TolobProps.Attach(null, new TolobPropsConfig()));
        Assert.Null(TolobProps.Attach(root, null));
        var config = TolobPropsConfig.District();
        var props = TolobProps.Attach(root, config)!;
        // Attaching again must return the existing component; a second one would manage its own
        // props in the same hand.
        Assert.Same(props, TolobProps.Attach(root, config));
        Assert.Single(root.GetComponents<TolobProps>());
    }

    [Fact]
    public void A_drunkard_with_a_bottle_shows_it_over_his_smoke_and_the_cigarette_again_after()
    {
        var root = TolobBody.Build("npc", default, 0f, TolobRole.Drunkard, 0, false);
        var props = TolobProps.Attach(root, TolobPropsConfig.District())!;
        // The override takes the place of the animator's variant, so the test can choose the clip
        // and call Tick without running the engine.
        props.VariantOverrideForTests = TolobAnimIds.Smoke;
        props.Tick();
        Assert.Equal(TolobPropKind.Cigarette, props.Shown);
        props.SetWeapon(TolobWeapon.Bottle);
        props.Tick();
        Assert.Equal(TolobPropKind.Bottle, props.Shown);
        var socket = Rig.FindDeep(root.Transform, "Socket_Hand_R")!;
        var bottle = socket.Find("Prop_Bottle")!;
        Assert.True(bottle.GameObject.ActiveSelf);
        Assert.False(socket.Find("Prop_Cigarette")!.GameObject.ActiveSelf);
        // The holder under the socket and a part inside it are both named Prop_Bottle, so this
        // looks one level below the holder.
        Assert.NotNull(bottle.Find("Prop_Bottle"));
        Assert.NotNull(bottle.Find("Prop_Bottle_Cap"));
        props.SetWeapon(TolobWeapon.None);
        props.Tick();
        // Two builds cover three changes: the cigarette and the bottle were each built once, and
        // the return to the cigarette reuses the hidden one.
        Assert.Equal((TolobPropKind.Cigarette, 2), (props.Shown, props.Builds));
        Assert.True(socket.Find("Prop_Cigarette")!.GameObject.ActiveSelf);
        Assert.False(bottle.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_same_kind_twice_neither_rebuilds_nor_toggles()
    {
        var root = TolobBody.Build("npc", default, 0f, TolobRole.Classic, 0, false);
        var props = TolobProps.Attach(root, TolobPropsConfig.District())!;
        props.Show(TolobPropKind.Knife);
        var knife = Rig.FindDeep(root.Transform, "Prop_Knife")!.GameObject;
        knife.SetActive(false); // would come back if the second call toggled it
        props.Show(TolobPropKind.Knife);
        Assert.Equal(1, props.Builds);
        Assert.False(knife.ActiveSelf);
        // Going through None makes the next Show a real change, so the knife is switched on again
        // although nothing new is built.
        props.Show(TolobPropKind.None);
        props.Show(TolobPropKind.Knife);
        Assert.Equal(1, props.Builds);
        Assert.True(knife.ActiveSelf);
    }

    [Fact]
    public void A_body_without_a_hand_socket_shows_nothing_and_keeps_trying()
    {
        var root = new GameObject("bare");
        var props = TolobProps.Attach(root, TolobPropsConfig.District())!;
        // Without the socket there is nowhere to hang a prop, so both calls leave Builds at 0. The
        // failed bottle must not count as shown or built, or the later call would skip it once the
        // hand exists.
        props.Show(TolobPropKind.Bottle);
        props.Show(TolobPropKind.Stick);
        Assert.Equal(0, props.Builds);
        var hand = new GameObject("Socket_Hand_R");
        hand.Transform.SetParent(root.Transform, false);
        props.Show(TolobPropKind.Bottle);
        Assert.Equal(1, props.Builds);
        Assert.NotNull(hand.Transform.Find("Prop_Bottle"));
    }

    [Fact]
    public void The_props_follow_the_animators_shown_clip()
    {
        var root = TolobBody.Build("npc", default, 0f, TolobRole.Classic, 0, false);
        var props = TolobProps.Attach(root, TolobPropsConfig.District())!;
        var animator = root.GetComponent<TolobAnimator>()!;
        // No override is set and Tick is not called: the variant must travel from the animator to
        // the prop within one engine step, so it is set before that step.
        animator.ShownVariant = TolobAnimIds.SquatSmoke;
        EngineLoop.Step(0.02f);
        Assert.Equal(TolobPropKind.Cigarette, props.Shown);
    }
}
