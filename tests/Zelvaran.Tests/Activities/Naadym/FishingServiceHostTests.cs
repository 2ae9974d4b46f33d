using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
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
        SceneRegistry.Register(SceneName, _ => WorldNewFishing.BuildService(null));
        ServiceLocator.Register<ITextChat>(_chat);
        ServiceLocator.Register(new PlayerSession());
    }

    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
            (_service = GameObject.FindFirst<FishingService>()!) is { IsServerInitialized: true, IsClientInitialized: true }));
        return SpawnOwnAvatar(WorldNewFishing.SpotPoint(0) + new Vector3(0.5f, 0f, 0f));
    }

    [Fact]
    public void ACastBiteHookAndLandReachTheFisherAndTheChatAndAStopAnswersWithNoMessage()
    {
        Start();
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
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        string shown = line.Describe();
        Assert.Contains("@fish.taimen caught a ", shown);
        Assert.Matches(@", \d+\.\d kg$", shown);

        _service.RequestCast(0);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateWaiting));
        _service.RequestStop();
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateNone));
        Frames(3);
        Assert.Single(messages);
    }
}
