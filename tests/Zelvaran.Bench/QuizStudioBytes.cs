using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>"quiz-studio": what the studio's synchronized state costs on the wire. For each steady phase the
/// mirror and the server tick run a hundred times on an unchanged game, and the values they left to send are
/// counted (expect none); then the full state a late joiner receives with the studio's spawn is measured in the
/// middle of a game.</summary>
public static class QuizStudioBytes
{
    private const int StudioPrefab = 1;
    private static readonly QuizPhase[] Phases = { QuizPhase.ChoosingQuestion, QuizPhase.Reading, QuizPhase.Buzzing, QuizPhase.Answering };

    public static int Run()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var manager = NetworkManager.Create();
        try
        {
            manager.Prefabs.Register(StudioPrefab, () =>
            {
                var go = new GameObject("Activity_quiz");
                go.AddComponent<NetworkObject>();
                go.AddComponent<QuizActivity>();
                return go;
            });
            if (!manager.Server.StartConnection(0)) throw new InvalidOperationException("the server did not start");
            for (int i = 0; i < 200 && !manager.Server.Started; i++) EngineLoop.Step(0.02f);
            foreach (var phase in Phases)
            {
                var obj = manager.Prefabs.Instantiate(StudioPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
                var go = obj.GameObject;
                var quiz = go.GetComponent<QuizActivity>()!;
                if (!manager.Server.Spawn(obj)) throw new InvalidOperationException("the studio did not spawn");
                using var studio = new QuizStudioBenchStudio(quiz.State);
                studio.Reach(phase);
                // The set-up's own writes show that the count sees changes.
                var (setupValues, setupBytes) = Pending(quiz);
                // Let the server send what the set-up wrote, then count what steady frames leave behind.
                for (int i = 0; i < 3; i++) EngineLoop.Step(0.02f);
                long writes = quiz.State.Writes;
                for (int i = 0; i < 100; i++) studio.Flow.Tick(1f / 30f);
                var (pending, bytes) = Pending(quiz);
                Console.WriteLine(FormattableString.Invariant(
                    $"{phase}: 100 steady server ticks with 6 players: {quiz.State.Writes - writes} writes, {pending} values to send, {bytes} B (the set-up left {setupValues} values, {setupBytes} B)"));
                if (phase == QuizPhase.ChoosingQuestion) Console.WriteLine(SpawnPayload(quiz));
                manager.Server.Despawn(obj);
                go.Destroy();
                EngineLoop.Step(0.02f);
            }
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    private static (int Values, int Bytes) Pending(QuizActivity quiz)
    {
        int values = 0, bytes = 0;
        foreach (var sync in quiz.State.InWireOrder())
        {
            if (!sync.HasDelta) continue;
            values++;
            var w = new NetWriter();
            sync.WriteDelta(w);
            bytes += w.Length;
        }
        return (values, bytes);
    }

    /// <summary>The studio's part of a late joiner's spawn message: every value in full, as the server writes it.</summary>
    private static string SpawnPayload(QuizActivity quiz)
    {
        var count = new NetWriter();
        count.WriteInt32(QuizSyncState.ValueCount);
        int total = count.Length;
        string biggest = "";
        int biggestBytes = 0;
        var names = new[]
        {
            "phase", "phaseStartTick", "phaseDuration", "roundName", "themes", "cells", "seats", "chooser", "answerer",
            "header", "questionText", "options", "revealedAnswer", "auctionTurn", "auctionBid", "auctionLeader",
            "finalThemes", "finalists", "finalTurn", "lastResult", "mode", "presenter", "spokenAnswer", "finalAnswerLines",
            "packIdSync", "imagePath", "audioPath", "selectedPack", "selectedTitle", "selectedCount", "judgementSequence",
        };
        var syncs = quiz.State.InWireOrder();
        for (int i = 0; i < syncs.Length; i++)
        {
            var w = new NetWriter();
            syncs[i].WriteFull(w);
            total += w.Length;
            if (w.Length > biggestBytes)
            {
                biggestBytes = w.Length;
                biggest = names[i];
            }
        }
        return FormattableString.Invariant(
            $"late joiner's spawn payload of the studio mid-game (6 seats, {quiz.Cells.Count} cells, {quiz.Themes.Count} themes): {total} B, the largest value {biggest} {biggestBytes} B");
    }
}
