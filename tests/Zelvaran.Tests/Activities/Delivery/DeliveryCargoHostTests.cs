using System.Numerics;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The bay on a real host: loading a carried crate, the toggle, the slot rule, the refusals and their
/// cooldowns, and the crash check.</summary>
public sealed class DeliveryCargoHostTests : DeliveryHostTest
{
    private readonly List<string> _feedback = new();

    public DeliveryCargoHostTests() : base(9472) { }

    private void Begin()
    {
        OpenAndPlay();
        Job.CargoFeedbackReceived += _feedback.Add;
        // Standing beside the van, everything released and lying outside the bay.
        PutAvatar(Van.Transform.Position + new Vector3(-3f, 0.9f, 0f));
        Job.CargoJob.ResetSupport();
        for (int i = 0; i < Job.Cargo.Count; i++) Crate(i).ServerRestore(DeliveryRouteFixture.Point(5) + new Vector3(i, 0.4f, 0f), Quaternion.Identity);
        Frames(2);
    }

    private string Answer(Action request, int count)
    {
        int before = _feedback.Count;
        request();
        Assert.True(StepUntil(() => _feedback.Count >= before + count));
        return _feedback[^1];
    }

    /// <summary>Lets the caller's cargo cooldown run out.</summary>
    private void AfterCooldown() => Frames((int)(C.CargoRequestCooldown / 0.02f) + 2);

    /// <summary>The host's avatar holds the crate as the server counts holders.</summary>
    private void Carry(int crate)
    {
        var hand = Avatar.GetComponent<PropGrabber>();
        if (hand == null)
        {
            hand = Avatar.GameObject.AddComponent<PropGrabber>();
            hand.Config = new GrabConfig();
            hand.HoldOrigin = Avatar.Transform;
        }
        Crate(crate).Grabbable!.AddHolder(hand);
    }

    private void LaySlot(int crate, int slot) =>
        Crate(crate).ServerRestore(Van.Transform.TransformPoint(C.CargoSlot(slot)), Van.Transform.Rotation);

    [Fact]
    public void SecuredCratesSendNoPoseOfTheirOwnWhileTheVanDrivesAndAReleasedOneDoesAgain()
    {
        OpenAndPlay();
        Frames(30);
        Assert.Equal(6, Job.SecuredCount);
        var crate = Crate(0).GetComponent<Zelvaran.Net.NetworkTransform>()!;
        var van = Van.GetComponent<Zelvaran.Net.NetworkTransform>()!;
        int crateSent = crate.SentUpdates, vanSent = van.SentUpdates;
        for (int i = 0; i < 100; i++)
        {
            PutVan(DeliveryRouteFixture.Point(0) + new Vector3(0f, 0.5f, i * 0.05f));
            Frames(1);
        }
        // The van's pose went out as it moved; the crates riding in it, posed from it on every peer, sent none.
        Assert.True(van.SentUpdates - vanSent > 10, "van " + (van.SentUpdates - vanSent));
        Assert.Equal(crateSent, crate.SentUpdates);
        Assert.True(Vector3.Distance(Van.Transform.TransformPoint(Job.Shared.CargoOffsets[0]), Crate(0).Transform.Position) < 0.01f);

        // Released once the van has stood a moment, it lies loose in the bay and its pose goes out as it moves again.
        Frames(60);
        PutAvatar(Van.Transform.TransformPoint(new Vector3(-2.5f, 0f, 0f)));
        Job.RequestToggleCargo();
        Assert.True(StepUntil(() => Job.SecuredCount == 0));
        for (int i = 0; i < 60; i++)
        {
            PutVan(DeliveryRouteFixture.Point(1) + new Vector3(0f, 0.5f, i * 0.05f));
            Frames(1);
        }
        Assert.True(crate.SentUpdates > crateSent);
    }

    [Fact]
    public void AHeldCrateGoesIntoTheLowestFreeSlotAndSeventhIsRefusedAsFull()
    {
        LakeCrates = 8;
        Open();
        Job.RequestCycleDifficulty();
        Assert.True(StepUntil(() => Job.Difficulty == 1));
        Play();
        Job.CargoFeedbackReceived += _feedback.Add;
        PutAvatar(Van.Transform.Position + new Vector3(-3f, 0.9f, 0f));
        // Six are in the bay; crate 1 comes out, crate 6 goes in where it was.
        Job.CargoJob.ReleaseAccepted(1);
        Carry(6);
        Frames(2);
        Assert.Equal(DeliveryCargo.Loaded, Answer(Job.RequestLoadHeldCargo, 1));
        Assert.True(Job.IsCargoSecured(6));
        Assert.Equal(C.CargoSlot(1), Job.Shared.CargoOffsets[6]);
        Assert.Contains(Logged, l => l.Text == "[DeliveryLoad] #" + Me + ": ящик 6 загружен в место 1.");
        AfterCooldown();
        Carry(7);
        Frames(2);
        Assert.Equal(DeliveryCargo.Full, Answer(Job.RequestLoadHeldCargo, 1));
        Assert.False(Job.IsCargoSecured(7));
    }

    [Fact]
    public void TheToggleSecuresAnotherCrateWithoutReleasingThenReleasesAllWhenNothingIsNew()
    {
        Begin();
        Assert.Equal(DeliveryCargo.Empty, Answer(Job.RequestToggleCargo, 1));
        LaySlot(0, 0);
        AfterCooldown();
        Assert.Equal(DeliveryCargo.Secured, Answer(Job.RequestToggleCargo, 1));
        Assert.True(Job.IsCargoSecured(0));
        LaySlot(1, 3);
        AfterCooldown();
        Assert.Equal(DeliveryCargo.Secured, Answer(Job.RequestToggleCargo, 1));
        Assert.Equal(2, Job.SecuredCount);
        // A crate whose centre is in the bay but one corner out is not secured: the toggle releases the two.
        Crate(2).ServerRestore(Van.Transform.TransformPoint(new Vector3(0.6f, 1.25f, -0.9f)), Van.Transform.Rotation);
        AfterCooldown();
        Assert.Equal(DeliveryCargo.Released, Answer(Job.RequestToggleCargo, 1));
        Assert.Equal(0, Job.SecuredCount);
        Assert.False(Crate(0).InteractionLocked || Crate(1).InteractionLocked);
    }

    [Fact]
    public void AToggleNeverTakesACarriedCrateAndATakenSlotIsOnlyOneWithinATenthOfAMetre()
    {
        Begin();
        LaySlot(0, 0);
        Carry(0);
        Frames(2);
        Assert.Equal(DeliveryCargo.Empty, Answer(Job.RequestToggleCargo, 1));
        Assert.False(Job.IsCargoSecured(0));
        // Loaded by its carrier into slot 0, once the toggle's cooldown, which loads share, has run out.
        AfterCooldown();
        Assert.Equal(DeliveryCargo.Loaded, Answer(Job.RequestLoadHeldCargo, 1));
        Assert.Equal(C.CargoSlot(0), Job.Shared.CargoOffsets[0]);
        // A crate secured 0.15 m off slot 1's centre leaves the slot free for the next load.
        Crate(1).ServerRestore(Van.Transform.TransformPoint(C.CargoSlot(1) + new Vector3(0f, 0f, -0.15f)), Van.Transform.Rotation);
        AfterCooldown();
        Assert.Equal(DeliveryCargo.Secured, Answer(Job.RequestToggleCargo, 1));
        Assert.Equal(1, Job.CargoJob.FreeSlot());
        Job.Shared.CargoOffsets[1] = C.CargoSlot(1) + new Vector3(0f, 0f, -0.09f);
        Assert.Equal(2, Job.CargoJob.FreeSlot());
    }

    [Fact]
    public void LoadsFromTooFarOrWhileTheVanMovesAreAnsweredNearStoppedAndOnlyTheToggleCoolsDownWhenRefused()
    {
        Begin();
        Carry(0);
        PutAvatar(Van.Transform.Position + new Vector3(-5.1f, 0f, 0f));
        Frames(2);
        Assert.Equal(DeliveryCargo.NearStopped, Answer(Job.RequestLoadHeldCargo, 1));
        // A refused load does not delay the next one.
        PutAvatar(Van.Transform.Position + new Vector3(-4.9f, 0f, 0f));
        Frames(2);
        Assert.Equal(DeliveryCargo.Loaded, Answer(Job.RequestLoadHeldCargo, 1));

        // A refused toggle does: the second one 0.3 s later gets no answer.
        PutAvatar(Van.Transform.Position + new Vector3(-5.1f, 0f, 0f));
        AfterCooldown();
        Assert.Equal(DeliveryCargo.NearStopped, Answer(Job.RequestToggleCargo, 1));
        PutAvatar(Van.Transform.Position + new Vector3(-3f, 0f, 0f));
        int before = _feedback.Count;
        Frames(15);
        Job.RequestToggleCargo();
        Frames(5);
        Assert.Equal(before, _feedback.Count);

        // Just after a motion sample above walking pace, loading is refused for the settle time.
        AfterCooldown();
        Job.CargoJob.ReleaseAccepted(0);
        Carry(1);
        Frames(2);
        Job.CargoJob.SetLastVanPositionForTests(Van.Transform.Position - new Vector3(1f, 0f, 0f));
        Assert.True(StepUntil(() => Job.CargoJob.LoadingReadyAt > Time.TimeSeconds));
        Assert.Equal(DeliveryCargo.NearStopped, Answer(Job.RequestLoadHeldCargo, 1));
    }

    [Fact]
    public void AHardSlowdownBreaksTheLowestSecuredCrateButNotAJumpOrAnExactSixOrTheFlatTyresStop()
    {
        OpenAndPlay();
        var cargo = Job.CargoJob;
        Frames((int)(C.CargoCrashCooldown / 0.02f) + 5);
        var p = Van.Transform.Position;

        void Window(float speed, ref Vector3 at)
        {
            at += new Vector3(speed, 0f, 0f);
            cargo.TickCrash(1f, at);
        }

        // 10 then 4.0 m/s: a drop of exactly six breaks nothing.
        cargo.ResetCrashWindow();
        cargo.SetLastVanPositionForTests(p);
        var at = p;
        Window(10f, ref at);
        Window(4f, ref at);
        Assert.Equal(0, Job.Cargo.Count(c => c!.IsBrokenNetworked));

        // 10 then 3.9 m/s breaks crate 0 and it leaves the bay; another drop at once breaks no second one.
        Window(10f, ref at);
        Window(3.9f, ref at);
        Assert.True(Crate(0).IsBrokenNetworked);
        Assert.False(Job.IsCargoSecured(0));
        Window(10f, ref at);
        Window(3.9f, ref at);
        Assert.Equal(1, Job.Cargo.Count(c => c!.IsBrokenNetworked));

        // A measured 41 m/s is a jump: nothing breaks for two seconds after it.
        Frames((int)(C.CargoCrashCooldown / 0.02f) + 5);
        Window(41f, ref at);
        Assert.True(cargo.CrashReady > Time.TimeSeconds + 1.5f);
        Window(10f, ref at);
        Window(1f, ref at);
        Assert.Equal(1, Job.Cargo.Count(c => c!.IsBrokenNetworked));

        // The flat tyre's stop is guarded.
        Frames((int)(C.CargoCrashCooldown / 0.02f) + 5);
        Window(10f, ref at);
        Job.Shared.PassedGates.Value = Job.Roadwork.TyreGate;
        Assert.True(Job.Roadwork.TryRoadGate());
        Window(0f, ref at);
        Assert.Equal(1, Job.Cargo.Count(c => c!.IsBrokenNetworked));
    }
}
