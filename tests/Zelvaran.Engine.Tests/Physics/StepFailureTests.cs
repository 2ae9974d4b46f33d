/*
 * Plants a fault, runs further steps or frames, and compares the engine's fault counters with the
 * errors logged. The solver is made to throw through a hook on the physics world, and an engine
 * module through a nested class that throws in one chosen phase. The constructor hooks a listener
 * to the static log event and Dispose unhooks it, so both tests can count errors by the start of
 * their text.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

/// <summary>A physics step or an engine module that throws never ends the process: the bodies left unusable
/// are put back, one error is logged, and the frames go on.</summary>
public class StepFailureTests : EngineTest
{
    /// <summary>
    /// Guarded by a lock on the list itself, in the listener and in the count, so a message logged
    /// from another thread cannot corrupt it.
    /// </summary>
    private readonly List<(string Text, LogKind Kind)> _logged = new();

    public StepFailureTests()
    {
        Log.MessageReceived += OnLog;
    }

    public override void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and feed it the
        // messages of later tests.
        Log.MessageReceived -= OnLog;
        base.Dispose();
    }

    private void OnLog(string text, string stack, LogKind kind)
    {
        lock (_logged) _logged.Add((text, kind));
    }

    private int Errors(string start)
    {
        lock (_logged) return _logged.Count(l => l.Kind == LogKind.Error && l.Text.StartsWith(start, StringComparison.Ordinal));
    }

    private sealed class ThrowingModule : EngineModule
    {
        public int Order0 = 7321;
        public string Phase = "";
        public int Calls;
        public override int Order => Order0;

        public override void FixedStep(float fixedDeltaTime) => Throw("FixedStep");
        public override void FrameStart() => Throw("FrameStart");
        public override void AfterUpdate() => Throw("AfterUpdate");
        public override void FrameEnd() => Throw("FrameEnd");

        private void Throw(string phase)
        {
            // Calls goes up before the throw, so it counts failed calls of the chosen phase; the
            // other phases return quietly.
            if (phase != Phase) return;
            Calls++;
            throw new InvalidOperationException("broken " + phase);
        }
    }

    // What is planted in one body before a step whose solver throws.
    [Theory]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    [InlineData(0f, float.NaN, false)]
    [InlineData(0f, 0f, true)]
    public void A_throwing_solver_resets_bodies_it_left_unusable_and_the_game_goes_on(float x, float vx, bool untouched)
    {
        PhysicsScene.Ground();
        var planted = PhysicsScene.DynamicBox(new Vector3(0f, 2f, 0f), name: "Planted");
        var other = PhysicsScene.DynamicBox(new Vector3(3f, 4f, 0f), name: "Other");
        PhysicsScene.Steps(5);
        var world = PhysicsModule.Current!.World;
        // Taken after five steps, just before the fault: the failing steps must leave the body
        // within 1 cm of this spot.
        var good = planted.Transform.Position;
        if (!untouched)
        {
            // Writes straight to the body J. In the row with a NaN velocity the position stays
            // finite, so a check of positions alone would miss the damage.
            planted.Body!.J.Position = new JVector(x, 2f, 0f);
            planted.Body.J.Velocity = new JVector(vx, 0f, 0f);
        }
        world.SolverStartingForTests = () => throw new InvalidOperationException("solver gave up");

        PhysicsScene.Steps(3);

        // Three failing steps count as three faults but log one error.
        Assert.Equal(3, world.StepFaults);
        Assert.Equal(1, Errors("Physics step ("));
        Assert.True(MathEx.IsFinite(planted.Transform.Position) && MathEx.IsFinite(planted.Velocity));
        Assert.True(Vector3.Distance(good, planted.Transform.Position) < 0.01f, planted.Transform.Position.ToString());

        // Once the solver works again every body moves on.
        world.SolverStartingForTests = null;
        float otherY = other.Transform.Position.Y;
        PhysicsScene.Steps(10);
        Assert.True(other.Transform.Position.Y < otherY, "the other body stopped falling");
        Assert.True(MathEx.IsFinite(planted.Transform.Position));
        // Still three: the ten steps after the hook was cleared ran without a fault.
        Assert.Equal(3, world.StepFaults);
    }

    [Theory]
    [InlineData("FrameStart")]
    [InlineData("FixedStep")]
    [InlineData("AfterUpdate")]
    [InlineData("FrameEnd")]
    public void A_module_that_throws_is_reported_once_and_the_frames_go_on(string phase)
    {
        var module = new ThrowingModule { Phase = phase };
        EngineLoop.AddModule(module);
        var ran = 0;
        var go = new GameObject("Counter");
        go.AddComponent<UpdateCounter>().Ran = () => ran++;

        EngineLoop.Run(20, 0.02f);

        Assert.Equal(20, ran);
        // One call per frame shows that the module is not dropped after its first failure. The
        // FixedStep row also relies on a 0.02 s frame holding exactly one fixed step.
        Assert.Equal(20, module.Calls);
        Assert.Equal(20, EngineLoop.ModuleFaultCount(module));
        Assert.Equal(1, Errors("Engine module ThrowingModule (" + phase + ") failed"));
    }

    private sealed class UpdateCounter : Component
    {
        public Action? Ran;
        protected override void Update() => Ran?.Invoke();
    }
}
