/*
 * Drives the delivery panel with queued keys, pointer events and direct changes of the job's
 * state, then compares its text and buttons with strings built by the same Loc and DeliveryHudText
 * calls. Every test runs Open before Play, in one call or two, because Play works on the Runner
 * and Job that Open finds. Play returns with the round running, so the panel may still need a few
 * frames to appear. The numbers expected in the texts rest on the base class's default of six
 * crates.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The delivery panel and keys on a real host: what the compact and detailed views say, the receipt, the
/// result, the recovery key's hold, the load key with empty hands, the phone's hold button, and nothing for someone
/// who does not take part.</summary>
public sealed class DeliveryHudHostTests : DeliveryHostTest
{
    public DeliveryHudHostTests() : base(9474) { }

    private DeliveryHud Hud => Runner.GetComponent<DeliveryHud>()!;

    /// <summary>
    /// A queued keyboard state lasts until the next one replaces it, so the empty state is what
    /// releases the key. The two frames after it let the panel see the release before the test goes
    /// on. A frame here is 0.02 s, so 55 frames hold the key for 1.1 s.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        Frames(frames);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
    }

    private void Press(Key key) => Hold(key, 1);

    [Fact]
    public void NobodyButAParticipantSeesThePanel()
    {
        Open();
        InputSystem.AddVirtualKeyboard();
        Frames(5);
        Assert.False(Hud.IsShown);
        // The pattern is false for a missing button as well as for an inactive one, so the check
        // holds whether or not the panel has made its button yet.
        Assert.False(Hud.DetailsButton is { GameObject.ActiveSelf: true });
        Play();
        Assert.True(StepUntil(() => Hud.IsShown));
        Assert.True(Hud.DetailsButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePanelIsWrittenOnlyWhenWhatItSaysOrItsLanguageChanges()
    {
        OpenAndPlay();
        InputSystem.AddVirtualKeyboard();
        Assert.True(StepUntil(() => Hud.IsShown));
        Frames(10);
        // Comparing the text alone would miss a panel that writes the same words again each frame;
        // the build counter shows that too. Ten frames pass first so that the opening text has
        // settled.
        int builds = Hud.TextBuilds;
        string text = Hud.Text;
        Frames(60);
        Assert.Equal(builds, Hud.TextBuilds);
        Assert.Equal(text, Hud.Text);

        // K releases the crates: the count and the receipt show in the next frames, made once more.
        Press(Key.K);
        Assert.True(StepUntil(() => Job.SecuredCount == 0 && Hud.Text.Contains(Loc.T(DeliveryCargo.Released), StringComparison.Ordinal)));
        Assert.True(Hud.TextBuilds > builds);
        // The release has raised the counter, so a new baseline is needed before the language
        // change can be shown to cost exactly one build.
        builds = Hud.TextBuilds;
        Frames(10);
        Assert.Equal(builds, Hud.TextBuilds);

        try
        {
            Loc.SetLanguage("en");
            Frames(2);
            Assert.Equal(builds + 1, Hud.TextBuilds);
            // The last number is the count of secured crates: 6 at the start of a round, 0 here
            // after K has released them.
            Assert.StartsWith(Loc.T("delivery.compact", 0, 6, 0, 0), Hud.Text);
        }
        finally
        {
            // The language is static state shared with other tests, so it is put back even when an
            // assertion above fails.
            Loc.SetLanguage("ru");
        }
    }

    [Fact]
    public void TheCompactViewCountsTheCargoAndRouteAndTheDetailsAddTheButtons()
    {
        OpenAndPlay();
        Assert.True(StepUntil(() => Hud.IsShown));
        Assert.Equal(Loc.T("delivery.compact", 0, 6, 0, 6) + "\n" + Loc.T("delivery.route.0") + " · " + Loc.T("delivery.progress", 0f, 0.25f),
            Hud.Text);
        Assert.False(Hud.CargoButton!.GameObject.ActiveSelf || Hud.RecoveryButton!.GameObject.ActiveSelf);
        Press(Key.I);
        Assert.True(Hud.DetailsOpen);
        Assert.StartsWith(Loc.T("delivery.status", 0, 6, 0), Hud.Text);
        Assert.Contains(Loc.T("delivery.expedition.hint"), Hud.Text);
        Assert.True(Hud.CargoButton.GameObject.ActiveSelf && Hud.RecoveryButton!.GameObject.ActiveSelf);

        // A road task under way shows its progress and helpers.
        Press(Key.I);
        // The order matters: with two gates passed the next is index 2, and the van must stand
        // there before AdvanceRoute is called to begin its task. The progress is set last, and
        // 0.425 is shown as 42.
        Job.Shared.PassedGates.Value = 2;
        PutVan(Route!.RouteGates[2].Position);
        Job.Game.AdvanceRoute();
        Job.Shared.RoadProgress.Value = 0.425f;
        Frames(2);
        Assert.EndsWith(Loc.T("delivery.work.tyre", 42, 0, 1, "E"), Hud.Text);
    }

    [Fact]
    public void ADeliveredCrateShowsTheGreenReceiptForItsTimeAndTheResultsShowOnlyTheResult()
    {
        OpenAndPlay();
        Assert.True(StepUntil(() => Hud.IsShown));
        // Played in hub mode from here, a loose crate carried into the zone is taken at once.
        var route = Route!;
        Job.Configure(false, Job.Config, Van, route.VanStart, route.Cargo.ToArray(), route.CargoStart.ToArray(), route.Destination);
        // The crate has to be loose before it is placed at the middle of the destination, since
        // the round starts with all six secured.
        Job.CargoJob.ReleaseAccepted(0);
        Crate(0).ServerRestore(route.Destination!.Bounds.Center, Quaternion.Identity);
        Assert.True(StepUntil(() => Job.Delivered == 1));
        Frames(2);
        string receipt = DeliveryHudText.ReceiptOpen + Loc.T("delivery.received", 1, 6) + DeliveryHudText.ReceiptClose;
        Assert.Contains(receipt, Hud.Text);
        float shownAt = Time.UnscaledTime;
        Assert.True(StepUntil(() => !Hud.Text.Contains(receipt, StringComparison.Ordinal), 30));
        // The clock is read at least two frames after the delivery was counted, so the measured
        // time comes out a little short of ReceiptSeconds; the 0.1 s covers that.
        Assert.True(Time.UnscaledTime - shownAt >= C.ReceiptSeconds - 0.1f);

        Assert.True(Runner.ServerFinishNow());
        Assert.True(StepUntil(() => Runner.State == ActivityState.Results));
        Frames(2);
        // Equality, not Contains, proves that no route, cargo or receipt text is left beside the
        // result.
        Assert.Equal(DeliveryHudText.Result(1, 6, 0, Job.TeamScore), Hud.Text);
        Assert.False(Hud.DetailsButton!.GameObject.ActiveSelf || Hud.CargoButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void HomeHeldForLessThanItsTimeSendsNothingAndHeldLongerSendsOneRecovery()
    {
        OpenAndPlay();
        Assert.True(StepUntil(() => Hud.IsShown));
        PutVan(DeliveryRouteFixture.Point(3) + new Vector3(5f, 0.5f, 0f));
        Hold(Key.Home, 55);  // 1.1 s
        Frames(5);
        // RecoveryReady stays at zero until a recovery is taken, which makes it the sign that the
        // short hold sent nothing.
        Assert.Equal(0f, Job.Recovery.RecoveryReady);
        Hold(Key.Home, 150);  // 3 s: one recovery, no second
        Assert.True(StepUntil(() => Job.Recovery.RecoveryReady > 0f));
        float first = Job.Recovery.RecoveryReady;
        Frames(5);
        Assert.Equal(first, Job.Recovery.RecoveryReady);
    }

    [Fact]
    public void TheLoadKeyDoesNothingWithEmptyHandsAndTheCargoKeyAsksForTheToggle()
    {
        OpenAndPlay();
        var answers = new List<string>();
        Job.CargoFeedbackReceived += answers.Add;
        PutAvatar(Van.Transform.Position + new Vector3(-3f, 0.9f, 0f));
        Press(Key.F);
        Frames(10);
        Assert.Empty(answers);
        Press(Key.K);
        // The list was still empty after F, so a count of one means that K alone was answered. The
        // answer is a text key, which the panel shows through Loc.T.
        Assert.True(StepUntil(() => answers.Count == 1));
        Assert.Equal(DeliveryCargo.Released, answers[0]);
        Assert.Contains(Loc.T(DeliveryCargo.Released), Hud.Text);
    }

    [Fact]
    public void OnAPhoneTheHoldButtonWorksAtTheTyreAndPushesBehindTheVan()
    {
        // Set before the hub is opened, so that the panel already finds a phone when it comes up.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        OpenAndPlay();
        Assert.True(StepUntil(() => Hud.IsShown));
        // Behind the van: the button pushes.
        PutAvatar(Van.Transform.TransformPoint(new Vector3(0f, 0f, -3f)));
        Frames(3);
        Assert.True(Hud.SupportButton!.GameObject.ActiveSelf);
        Hud.SupportHold!.OnPointerDown(new Zelvaran.Engine.UI.PointerEventData());
        Assert.True(StepUntil(() => Job.PullerCount == 1));
        // One button serves both actions, and the place of the avatar decides which; each half of
        // the test therefore also checks that the other action is off.
        Assert.True(Hud.IsPulling && !Hud.IsWorking);
        Hud.SupportHold.OnPointerUp(new Zelvaran.Engine.UI.PointerEventData());
        Assert.True(StepUntil(() => Job.PullerCount == 0));

        // At the flat tyre: the button works.
        Job.Shared.PassedGates.Value = 2;
        PutVan(Route!.RouteGates[2].Position);
        Job.Game.AdvanceRoute();
        Frames(2);
        // RoadWorkPoint is read only after AdvanceRoute has begun the tyre task and two frames
        // have run, so the avatar goes to the point of this task.
        PutAvatar(Job.RoadWorkPoint);
        Frames(2);
        Hud.SupportHold.OnPointerDown(new Zelvaran.Engine.UI.PointerEventData());
        Assert.True(StepUntil(() => Job.RoadHelperCount == 1));
        Assert.True(Hud.IsWorking && !Hud.IsPulling);
        Assert.EndsWith(Loc.T("delivery.work.tyre", Percent(), 1, 1, Loc.T("delivery.work.button")), Hud.Text);
        Hud.SupportHold.OnPointerUp(new Zelvaran.Engine.UI.PointerEventData());

        // Progress can rise while the button is held, so the percentage is read at the moment of
        // comparison; a number fixed earlier could be out of date.
        int Percent() => DeliveryHudText.Percent(Job.RoadProgress);
    }
}
