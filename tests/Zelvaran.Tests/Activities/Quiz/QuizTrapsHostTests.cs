/*
 * Runs a real quiz scene on an in-process host and checks what the stage traps allow at each step.
 * The constructor prepares the Russian texts, the question pack and a scene builder; each test
 * then calls Open, which starts the host, loads the scene and fills the fields that the helpers
 * read. From there a test sends requests through the activity, the traps or the button and steps
 * frames until the state shows the effect, since a request need not act within the call. Several
 * waits pass Dump as their message, so a timeout shows the captured log.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The stage traps on a host in this process: the gate installed on the activity, the stage kept safe
/// every frame, the switch and its button by role and runner state, and confetti over the podium of the top
/// question of a theme.</summary>
public sealed class QuizTrapsHostTests : ActivityHostTest
{
    private const string SceneName = "QuizTrapsHostWorld";
    /// <summary>
    /// Null until Open finds the activity, so Runner must not be read before that.
    /// </summary>
    private QuizActivity _quiz = null!;
    private QuizTraps _traps = null!;
    /// <summary>
    /// Filled by the registered scene builder when LoadGlobal builds the world, not by the
    /// constructor.
    /// </summary>
    private QuizStudioParts _parts = null!;

    public QuizTrapsHostTests() : base(9477)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        // The button test compares whole Russian prompts, so the language is fixed here instead of
        // depending on what was set before.
        Loc.SetLanguage("ru");
        Loc.Reload();
        QuizStudioScene.WritePack();
        SceneRegistry.Register(SceneName, _ => _parts = QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false));
    }

    private ActivityRunner Runner => _quiz.Runner!;

    private void Open()
    {
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
        {
            // Find may give null on early frames; the property pattern below is false for null, so
            // the wait simply goes on.
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _traps = _quiz.GetComponent<QuizTraps>()!;
        Frames(2);
    }

    private QuizTrapsButton Button => _parts.Root.Transform.Find(WorldNewStudio.TrapsButtonName)!.GameObject.GetComponent<QuizTrapsButton>()!;

    private string Dump() => "\n" + string.Join("\n", Logged.Select(l => l.Text));

    [Fact]
    public void The_stage_stays_safe_the_fan_hidden_and_the_gate_installed()
    {
        Open();
        Assert.NotNull(_quiz.ServerBuzzGate);
        // The starting state is traps enabled, with neither the fan nor the buttons in motion.
        Assert.Equal((true, false, false), (_traps.TrapsEnabled, _traps.FanActive, _traps.ButtonsMoving));
        Assert.False(_parts.Root.Transform.Find(WorldNewStudio.FanName)!.GameObject.ActiveSelf);
        Assert.Equal(6, _traps.Hatches.Count);
        // Switches off both the hatch and its renderer, so the check after one frame proves that
        // they are restored and not merely left on.
        foreach (var hatch in _traps.Hatches)
        {
            hatch.Enabled = false;
            hatch.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        }
        Frames(1);
        Assert.All(_traps.Hatches, h => Assert.True(h.Enabled && h.GameObject.GetComponent<MeshRenderer>()!.Enabled));
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(_traps.IsHatchOpen(i)));
        Assert.DoesNotContain(Logged, l => l.Text == QuizTraps.MissingReferences);
    }

    [Fact]
    public void The_host_toggles_the_traps_between_games_but_not_while_one_runs_and_the_button_says_so()
    {
        Open();
        Assert.Equal("ловушки: Вкл. (переключить)", Button.Prompt);
        Assert.True(Button.CanInteract(default));
        Button.Interact(default);
        Assert.True(StepUntil(() => !_traps.TrapsEnabled));
        Assert.Equal("ловушки: Выкл. (переключить)", Button.Prompt);

        // The switch is tried again with a player in the lobby: joining alone must not lock it,
        // only the running game does.
        SpawnOwnAvatar(new Vector3(-40f, 1f, 50f));
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(StepUntil(() => Runner.State == ActivityState.Lobby));
        Assert.True(Button.CanInteract(default));
        Button.Interact(default);
        Assert.True(StepUntil(() => _traps.TrapsEnabled));

        Assert.True(Runner.ServerRequestStart());
        Assert.True(StepUntil(() => Runner.State == ActivityState.Running), Dump());
        Assert.False(Button.CanInteract(default));
        // Calls the toggle directly, past the button, to show that the refusal does not rest on
        // CanInteract alone. Ten frames give a wrongly accepted request time to show up.
        _traps.RequestToggle();
        Frames(10);
        Assert.True(_traps.TrapsEnabled);
    }

    [Fact]
    public void A_right_answer_to_the_top_question_fires_confetti_over_the_podium_and_a_cheaper_one_does_not()
    {
        Open();
        var avatar = SpawnOwnAvatar(new Vector3(-40f, 1f, 50f));
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerRequestStart());
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.ChoosingQuestion && _quiz.ChooserId == Me), Dump());
        var podium = _parts.Podiums[_quiz.SeatOf(Me)];

        // Away from the stand the buzz is not taken; at it, it is.
        foreach (var (question, price) in new[] { (0, 100), (1, 200) })
        {
            _quiz.RequestChoose(0, question);
            Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Buzzing), Dump());
            // The two offsets bracket the reach of the stand: 1.7 to the side is refused here and
            // 1.5 is accepted below, at the same height.
            avatar.Transform.Position = podium.Stand + new Vector3(1.7f, 0.9f, 0f);
            Frames(2);
            Assert.False(_traps.CanBuzz(Me));
            _quiz.RequestBuzz(podium.Index);
            Frames(10);
            Assert.Equal(QuizPhase.Buzzing, _quiz.Phase);
            avatar.Transform.Position = podium.Stand + new Vector3(1.5f, 0.9f, 0f);
            Frames(2);
            Assert.True(_traps.CanBuzz(Me));
            _quiz.RequestBuzz(podium.Index);
            Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Answering && _quiz.AnswererId == Me), Dump());
            _quiz.RequestAnswer(QuizStudioScene.Answer);
            // The score accumulates over the loop: 100 after the first question, then 100 + 200 =
            // 300 after the second.
            Assert.True(StepUntil(() => _quiz.Score(Me) == (price == 100 ? 100 : 300)), Dump());
            Frames(5);
            Assert.Equal(price == 200 ? 1 : 0, _traps.ConfettiBursts);
            // The second pass chooses from the board again, so the first must wait until the game
            // has returned there; after the last question nothing more is chosen.
            if (price == 100) Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.ChoosingQuestion, 15), Dump());
        }
        var emitter = _traps.ConfettiEmitter!;
        Assert.Equal(podium.Transform.Position + new Vector3(0f, 2f, 0f), emitter.Transform.Position);
        Assert.Equal(150, emitter.ParticleCount);
    }
}
