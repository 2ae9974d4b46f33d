/*
 * Drives a QuizServerFlow in tests without a network or a scene. The fixture's constructor writes
 * packs to a temporary tree, scans them into a library and builds the flow over fresh state and a
 * recording host. Start then hands the flow a context whose finish callback records the reason and
 * stops the flow. Choose and TickUntil move the game on and assert as they go, so they need Start
 * first; outcomes are read from the host's lists, Finishes and Scores. Dispose comes last, as it
 * releases the tree holding the pack files.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>What the server flow sees of its networked object, recorded for the tests.</summary>
internal sealed class FakeStudioHost : IQuizStudioHost
{
    public uint NetworkTick { get; set; } = 100;
    public int HostClientId { get; set; } = -1;
    public bool CanChangeOptions { get; set; } = true;
    public int PodiumCount { get; set; } = 6;
    /// <summary>
    /// Set to null to make TryGetPresenterPose report that there is no presenter place.
    /// </summary>
    public Vector3? PresenterPose { get; set; } = new Vector3(-27f, 2f, 71f);
    public readonly HashSet<int> BusyElsewhere = new();
    public readonly List<(int Client, float Seconds)> FalseStarts = new();
    public readonly List<(int Client, string Answer)> PresenterAnswers = new();
    public readonly List<(QuizPhase Previous, QuizPhase Next)> Phases = new();
    public readonly List<QuizAnswerResult> Judged = new();
    public int PresenterAnswerClears;
    public int Stops;

    public bool TryGetPresenterPose(out Vector3 position, out Quaternion rotation)
    {
        // With no pose the position falls back to the zero vector, so only the returned bool tells
        // a missing pose from a real one at the origin.
        position = PresenterPose ?? default;
        rotation = Quaternion.Identity;
        return PresenterPose.HasValue;
    }

    public bool IsBusyElsewhere(int clientId) => BusyElsewhere.Contains(clientId);
    public void SendFalseStart(int clientId, float seconds) => FalseStarts.Add((clientId, seconds));
    public void SendPresenterAnswer(int clientId, string answer) => PresenterAnswers.Add((clientId, answer));
    public void ClearPresenterAnswer() => PresenterAnswerClears++;
    public void OnPhaseChanged(QuizPhase previous, QuizPhase next) => Phases.Add((previous, next));
    public void OnAnswerJudged(QuizAnswerResult result) => Judged.Add(result);
    public void OnStopped() => Stops++;
}

/// <summary>An avatar that only remembers where it was put.</summary>
internal sealed class PlacedAvatar : IPlayerAvatar
{
    public PlacedAvatar(int clientId) => ClientId = clientId;
    public int ClientId { get; }
    public Vector3 Position { get; private set; }
    public int Falls => 0;
    public bool IsCrouching => false;
    public bool IsSpectating => false;
    public int Teleports { get; private set; }
    /// <summary>
    /// Does nothing, so IsSpectating stays false even after the flow asks for spectating.
    /// </summary>
    public void ServerSetSpectating(bool spectating) { }

    public void ServerTeleport(Vector3 position, Quaternion rotation)
    {
        // The rotation is dropped; tests can check only the place and the number of teleports.
        Position = position;
        Teleports++;
    }
}

/// <summary>A studio's server flow over fresh synchronized state, a fake object and a library of packs written to
/// a temporary tree; the round's finish runs the flow's stop as the runner would.</summary>
internal sealed class QuizStudioFixture : IDisposable
{
    /// <summary>Two themes of a normal round (plain, with options and media; cat, auction, no-risk) and a final.</summary>
    public const string StudioPack =
        "{\"rounds\":[{\"name\":\"Раунд 1\",\"themes\":["
        + "{\"name\":\"Поэты\",\"questions\":["
        + "{\"price\":100,\"text\":\"Кто написал «Онегина»?\",\"answer\":\"Пушкин\",\"accept\":[\"Александр Пушкин\",\"А. С. Пушкин\"]},"
        + "{\"price\":200,\"text\":\"Два плюс два?\",\"answer\":\"четыре\",\"options\":[\"три\",\"четыре\"],\"image\":\"a.png\",\"audio\":\"b.ogg\"}]},"
        + "{\"name\":\"Особые\",\"questions\":["
        + "{\"price\":300,\"type\":\"cat\",\"catTheme\":\"Кошки\",\"catPrice\":500,\"text\":\"Кот?\",\"answer\":\"мяу\"},"
        + "{\"price\":400,\"type\":\"auction\",\"text\":\"Торги?\",\"answer\":\"лот\"},"
        + "{\"price\":500,\"type\":\"norisk\",\"text\":\"Без риска?\",\"answer\":\"смело\"}]}]},"
        + "{\"name\":\"Финал\",\"type\":\"final\",\"themes\":["
        + "{\"name\":\"ФА\",\"questions\":[{\"text\":\"Финал А?\",\"answer\":\"финал\"}]},"
        + "{\"name\":\"ФБ\",\"questions\":[{\"text\":\"Финал Б?\",\"answer\":\"финал\"}]}]}]}";

    public readonly PackTree Tree = new();
    public readonly QuizSyncState State = new();
    public readonly FakeStudioHost Host = new();
    public readonly List<ActivityStopReason> Finishes = new();
    public readonly ScoreBoard Scores = new();
    /// <summary>
    /// Keyed by client id and looked up at call time, so a test may add avatars after Start; an id
    /// without an entry resolves to null.
    /// </summary>
    public readonly Dictionary<int, PlacedAvatar> Avatars = new();
    /// <summary>
    /// The flow gets a delegate that reads this field, not the library itself, so assigning another
    /// library here changes what its next call returns.
    /// </summary>
    public QuizPackLibrary Library;
    public QuizServerFlow Flow;

    public QuizStudioFixture(QuizConfig? config = null, string? packId = "studio.pack", params string[] packIds)
    {
        // packIds are the packs written to disk, while packId is the one handed to the flow; the
        // two are independent, so a test can name a pack that was not written.
        if (packIds.Length == 0) packIds = new[] { "studio.pack" };
        for (int i = 0; i < packIds.Length; i++)
        {
            // The running number keeps folders apart and ordered, for example "01-studio.pack",
            // even when the same id is passed twice.
            string dir = Tree.Pack("mods", (i + 1).ToString("00") + "-" + packIds[i],
                PackTree.Manifest(packIds[i], title: "Пак " + packIds[i]), StudioPack);
            // The 200 question names these two files; one byte makes them exist without being a
            // real picture or sound.
            File.WriteAllBytes(Path.Combine(dir, "a.png"), new byte[] { 1 });
            File.WriteAllBytes(Path.Combine(dir, "b.ogg"), new byte[] { 1 });
        }
        Library = new QuizPackLibrary(Tree.At("builtin"), Tree.At("mods"), Tree.At("cache"));
        // Scans after the loop, once the pack folders are on disk.
        Library.Rescan();
        Flow = new QuizServerFlow(State, Host, config ?? new QuizConfig(), packId, () => Library);
    }

    public QuizGame Game => Flow.Game!;

    public ActivityContext Start(params int[] participants)
    {
        Scores.Reset(participants);
        // The callback runs inside whichever call finishes the round, so Flow.Stop is entered from
        // there; the reason is stored first and is kept even if the stop throws.
        var context = new ActivityContext(participants, default, reason =>
        {
            Finishes.Add(reason);
            Flow.Stop(reason);
            return true;
        }, Scores, id => Avatars.TryGetValue(id, out var a) ? a : null, null);
        Flow.Start(context);
        return context;
    }

    /// <summary>Has the chooser take a cell and returns him.</summary>
    public int Choose(int theme, int question)
    {
        // Read before the move, so the returned id is the one who chose even if the flow changes
        // ChooserId.
        int chooser = Game.ChooserId;
        Assert.True(Flow.Choose(chooser, theme, question));
        return chooser;
    }

    /// <summary>Ticks the game until its phase is reached (or a bounded number of ticks passed).</summary>
    public void TickUntil(QuizPhase phase, float step = 0.25f)
    {
        // At the default step 2000 ticks are 500 seconds of game time. A phase already reached
        // costs no tick, and a phase never reached fails the assert below instead of hanging.
        for (int i = 0; i < 2000 && Game.Phase != phase; i++) Flow.Tick(step);
        Assert.Equal(phase, Game.Phase);
    }

    public void Dispose() => Tree.Dispose();
}
