/*
 * Runs FishingService on a real host, where one process is both server and client, so requests and
 * answers take the full way through the network layer. Start loads the scene, waits for the
 * service and places the player at jetty 0; the tests then send requests and step frames until the
 * local state follows. The first test goes through a catch and a stop, the second checks how
 * FishingHud and the spot buttons follow the state. An answer may take several frames, so a state
 * is awaited rather than read straight after a request.
 */
using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Interaction;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The town's fishing service on a real host, with the host's player at jetty 0 and a chat that keeps its lines.</summary>
public sealed class FishingServiceHostTests : ActivityHostTest
{
    private const string SceneName = "FishingHostWorld";
    private readonly RecordingChat _chat = new();
    private FishingService _service = null!;

    public FishingServiceHostTests() : base(9461)
    {
        // The scene and the services are registered here so that they exist before Start loads the
        // scene and the service first looks for them.
        SceneRegistry.Register(SceneName, _ => WorldNewFishing.BuildService(null));
        ServiceLocator.Register<ITextChat>(_chat);
        ServiceLocator.Register(new PlayerSession());
    }

    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(SceneName);
        // The field is filled inside the polled condition. While the service is not found the null
        // fails the pattern and the wait goes on, so _service is usable once this passes.
        Assert.True(StepUntil(() =>
            (_service = GameObject.FindFirst<FishingService>()!) is { IsServerInitialized: true, IsClientInitialized: true }));
        return SpawnOwnAvatar(WorldNewFishing.SpotPoint(0) + new Vector3(0.5f, 0f, 0f));
    }

    [Fact]
    public void ACastBiteHookAndLandReachTheFisherAndTheChatAndAStopAnswersWithNoMessage()
    {
        Start();
        // A name that looks like a text key, so a chat line that translated names would show a
        // fish in its place.
        ServiceLocator.Get<PlayerSession>().Set(Me, "@fish.taimen", true);
        var messages = new List<string>();
        _service.LocalMessage += messages.Add;
        _service.RequestCast(0);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateWaiting));
        Assert.Equal(0, _service.LocalSpot);
        Assert.True(_service.IsSpotBusy(0));
        Assert.True(_service.BiteNowForTests(Me));
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateBite));
        _service.RequestHook();
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateReeling));
        Assert.InRange(_service.LocalDifficulty, 0.05f, 0.9f);

        // Moved back past the fastest reel of any fish, then landed.
        _service.Casts.Casts[Me].HookedAt -= 10f;
        _service.RequestLand(true);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateNone && messages.Count == 1));
        Assert.Equal("fishing.caught_self", messages[0]);
        var line = _chat.Lines.Single(l => l.Name == FishingService.CaughtKey);
        // The texts are loaded after the line was recorded, because Describe translates when it is
        // called.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        string shown = line.Describe();
        // The name is shown as typed, never looked up; the catch by its English name ("a pike", "an old boot").
        Assert.Matches(@"@fish\.taimen caught an? [a-z ]+, \d+\.\d kg$", shown);

        _service.RequestCast(0);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateWaiting));
        _service.RequestStop();
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateNone));
        // Extra frames give a late message time to arrive; the one kept is still that of the
        // catch.
        Frames(3);
        Assert.Single(messages);
    }

    private sealed class OtherHud : IPrimaryActionOverride
    {
        public bool CapturesPrimaryAction => true;
    }

    [Fact]
    public void TheHudTakesThePrimaryActionWhileFishingShowsItsPanelAndGivesTheKeyBackToWhoeverHeldIt()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        var football = new OtherHud();
        // Registered before the fishing starts, so the HUD has an earlier holder to give the key
        // back to.
        ServiceLocator.Register<IPrimaryActionOverride>(football);
        Start();
        var hud = _service.GetComponent<FishingHud>()!;
        var button = new GameObject("Stand").AddComponent<FishingSpotButton>();
        button.Configure(_service, 0);
        var other = new GameObject("OtherStand").AddComponent<FishingSpotButton>();
        other.Configure(_service, 1);
        Assert.Equal("Cast the line", button.Prompt);
        Assert.True(button.CanInteract(default!));
        // The pattern "is var hole" matches whatever it is given and serves to name the button, so
        // the assertion rests on HoleUsable alone.
        Assert.False(new GameObject("Hole").AddComponent<FishingSpotButton>() is var hole && HoleUsable(hole));

        button.Interact(default!);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateWaiting && hud.StateText.Length > 0));
        Assert.Equal("Waiting for a bite…", hud.StateText);
        Assert.Same(hud, ServiceLocator.Get<IPrimaryActionOverride>());
        Assert.Equal("Reel in the line", button.Prompt);
        // A player who fishes at spot 0 cannot use another stand, while the button at his own spot
        // now stops the cast.
        Assert.False(other.CanInteract(default!));

        _service.BiteNowForTests(Me);
        Assert.True(StepUntil(() => hud.StateText.Contains("A bite!")));
        hud.PressAction();
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateReeling && hud.AreBarsShown));

        // A window's focus freezes the reel.
        var focus = UiInputFocus.GetOrCreate();
        var owner = new object();
        focus.Acquire(owner);
        // Two frames let the focus take effect before the values are read; the ten that follow
        // must leave both exactly equal.
        Frames(2);
        float progress = hud.Reel!.Progress, tension = hud.Reel.Tension;
        Frames(10);
        Assert.Equal((progress, tension), (hud.Reel.Progress, hud.Reel.Tension));
        focus.Release(owner);

        button.Interact(default!);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateNone));
        // Awaited, since the HUD hands the key back in a later frame than the one that clears the
        // state.
        Assert.True(StepUntil(() => ReferenceEquals(ServiceLocator.Get<IPrimaryActionOverride>(), football)));
        Assert.False(hud.CapturesPrimaryAction);
    }

    private static bool HoleUsable(FishingSpotButton hole)
    {
        // Spot 4 must refuse even though the player is not fishing yet, so the refusal comes from
        // the spot and not from a cast under way.
        hole.Configure(GameObject.FindFirst<FishingService>(), 4);
        return hole.CanInteract(default!);
    }
}
