/*
 * Checks how MobileControlContext sums up the avatar's situation as State flags and how PrimaryFor
 * picks the main action from them. The constructor builds the floor and avatar, adds the settable
 * fighter and the context, and binds the input reader. A test then changes the fighter or places
 * bodies and props, steps the engine and reads Current. The flags are refreshed by those steps, so
 * an assertion made before them would see the old state. Raised changes collect in _changes in
 * order.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;
using F = Zelvaran.Player.MobileControlContext.State;

namespace Zelvaran.Tests.Player;

/// <summary>A whole avatar at the origin facing north over a floor, with a stand-in for its fighting state.</summary>
public sealed class MobileControlContextTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly Fighter _fighter;
    private readonly MobileControlContext _context;
    private readonly List<F> _changes = new();

    public MobileControlContextTests()
    {
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at height 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        _avatar = PlayerTemplate.Build();
        _avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        // The avatar's own fighting state gives way to a stand-in that the tests set directly.
        foreach (var real in _avatar.GetComponents<IFighterStatus>())
            if (real is Component c) c.Destroy();
        // The fighter is added before the context, so it is there when the context starts, and
        // Changed is hooked before the first step, so early changes would be recorded too.
        _fighter = _avatar.AddComponent<Fighter>();
        _context = _avatar.AddComponent<MobileControlContext>();
        _context.Changed += _changes.Add;
        Steps(2);
        _context.Bind(_avatar.GetComponent<PlayerInputReader>());
    }

    private static void Steps(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    private sealed class Fighter : Component, IFighterStatus
    {
        public bool HasKnife { get; set; }
        public bool KnifeOut { get; set; }
        public bool HoldingDrink { get; set; }
        public bool IsFine { get; set; } = true;
        /// <summary>
        /// Revival distances in the tests are chosen around this reach: bodies at 1.5 and 2 are
        /// inside it, one at 3 is outside.
        /// </summary>
        public float? ReviveReach { get; set; } = 2.2f;
    }

    private sealed class Capture : IPrimaryActionOverride
    {
        public bool CapturesPrimaryAction => true;
    }

    /// <summary>Another player's body: a capsule with a fighting state.</summary>
    private static Fighter Other(Vector3 at, bool fine)
    {
        var go = new GameObject("Other");
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        go.AddComponent<RagdollController>();
        var f = go.AddComponent<Fighter>();
        // Setting this to false downs the body through its fighter state alone; its ragdoll is not
        // knocked down.
        f.IsFine = fine;
        return f;
    }

    private void Hold()
    {
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0.3f, 1.4f, 1.4f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>().Mass = 2f;
        var prop = go.AddComponent<GrabbableProp>();
        // One step lets the new crate settle into the engine before it is grabbed. The assertion
        // stops a test whose crate was never held, as its later flags would mean nothing.
        Steps(1);
        Assert.True(_avatar.GetComponent<PropGrabber>()!.Grab(prop, go.Transform.Position));
    }

    [Fact]
    public void Alone_and_standing_nothing_is_set_and_the_primary_is_a_punch()
    {
        Steps(2);
        Assert.Equal(F.None, _context.Current);
        Assert.Equal(MobileControlContext.PrimaryAction.Punch, MobileControlContext.PrimaryFor(_context.Current));
        // The list also covers the constructor's steps, so the initial None is not announced as a
        // change.
        Assert.Empty(_changes);
    }

    [Fact]
    public void Somebody_ahead_sets_character_and_a_downed_fighter_within_reach_sets_revive()
    {
        Other(new Vector3(0f, 0.9f, 1f), fine: true);
        Steps(2);
        Assert.Equal(F.Character, _context.Current);
        // This body lies 2 to the side, within reach but not ahead, so it adds Revive while
        // Character still comes from the first.
        Other(new Vector3(-2f, 0.9f, 0f), fine: false);
        Steps(2);
        Assert.Equal(F.Character | F.Revive, _context.Current);
        Assert.Equal(new[] { F.Character, F.Character | F.Revive }, _changes);
    }

    [Fact]
    public void A_downed_fighter_out_of_reach_or_the_avatar_itself_is_no_one_to_revive()
    {
        Other(new Vector3(-3f, 0.9f, 0f), fine: false);
        Steps(2);
        Assert.Equal(F.None, _context.Current);
        // The new body at 1.5 is within reach, yet Revive stays unset because the avatar is down
        // itself.
        _fighter.IsFine = false;
        Other(new Vector3(-1.5f, 0.9f, 0f), fine: false);
        Steps(2);
        Assert.Equal(F.Down, _context.Current);
    }

    [Fact]
    public void Holding_sets_holding_and_never_character_or_revive_and_the_primary_throws()
    {
        // One body stands ahead and another lies within reach, so Character and Revive would both
        // be set if the hands were empty.
        Other(new Vector3(0f, 0.9f, 1.2f), fine: true);
        Other(new Vector3(-1.5f, 0.9f, 0f), fine: false);
        Hold();
        _fighter.HasKnife = true;
        _fighter.HoldingDrink = true;
        Steps(2);
        // Interaction is masked out, since this test makes no claim about whether something usable
        // is also in view.
        Assert.Equal(F.Holding | F.HasKnife | F.Drink, _context.Current & ~F.Interaction);
        Assert.Equal(MobileControlContext.PrimaryAction.Throw, MobileControlContext.PrimaryFor(_context.Current));
    }

    [Fact]
    public void The_knife_and_an_activity_capturing_the_primary_action_change_the_primary()
    {
        _fighter.HasKnife = true;
        _fighter.KnifeOut = true;
        Steps(1);
        Assert.Equal(F.HasKnife | F.KnifeOut, _context.Current);
        Assert.Equal(MobileControlContext.PrimaryAction.Knife, MobileControlContext.PrimaryFor(_context.Current));
        // The knife is still out when the capture is registered, so None shows that Captured
        // outranks KnifeOut. Registering it after Bind also shows that the context notices a later
        // arrival.
        ServiceLocator.Register<IPrimaryActionOverride>(new Capture());
        Steps(1);
        Assert.True(_context.Current.HasFlag(F.Captured));
        Assert.Equal(MobileControlContext.PrimaryAction.None, MobileControlContext.PrimaryFor(_context.Current));
    }

    [Fact]
    public void A_knocked_out_fighter_stays_down_after_his_ragdoll_got_up_and_changes_are_raised_once()
    {
        _fighter.IsFine = false;
        Steps(3);
        // The ragdoll is up, so Down comes from IsFine alone. Three steps in that state add one
        // entry, as an unchanged state is not raised again.
        Assert.False(_avatar.GetComponent<RagdollController>()!.IsDown);
        Assert.Equal(F.Down, _context.Current);
        Assert.Equal(new[] { F.Down }, _changes);
        _fighter.IsFine = true;
        Steps(2);
        Assert.Equal(new[] { F.Down, F.None }, _changes);
    }

    [Fact]
    public void A_ragdoll_on_the_ground_is_down_too()
    {
        // The reverse case: the fighter stays fine, and the ragdoll by itself sets Down.
        _avatar.GetComponent<RagdollController>()!.Knockdown(Vector3.Zero);
        Steps(2);
        Assert.True(_context.Current.HasFlag(F.Down));
    }
}
