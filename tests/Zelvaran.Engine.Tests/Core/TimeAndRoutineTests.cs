/*
 * Covers the engine clock and the routines that wait on it. Step and Run feed in real seconds;
 * Time turns them into scaled time, which drives fixed steps and WaitForSeconds, and unscaled
 * time, which drives WaitForSecondsUnscaled. FixedCounter counts fixed steps, while Waiter notes
 * when its routines pass their waits.
 */
using System.Collections;

namespace Zelvaran.Engine.Tests.Core;

public class TimeAndRoutineTests : EngineTest
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Fixed steps are 0.02 s of game time: at scale 0.5 one real second gives 0.5 s, hence 25
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void FixedStepsFollowGameTime(float scale, int expected)
    {
        var c = new GameObject("f").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        EngineLoop.Run(100, 0.01f); // one real second
        Assert.Equal(expected, c.Steps);
        // Frames and unscaled time go on at any scale, even at 0.
        Assert.Equal(100, Time.FrameCount);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(scale, Time.TimeSeconds, 3);
    }

    [Fact]
    public void LongFrameIsCappedSoFixedStepsDoNotBurst()
    {
        var c = new GameObject("f").AddComponent<FixedCounter>();
        EngineLoop.Step(5f);
        Assert.True(c.Steps <= EngineLoop.MaxFixedStepsPerFrame);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 4);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means the wait has not finished.
        /// </summary>
        public float ScaledDoneAt = -1, UnscaledDoneAt = -1;
        public readonly List<string> Log = new();

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            ScaledDoneAt = Time.UnscaledTime;
        }

        public IEnumerator Unscaled()
        {
            yield return new WaitForSecondsUnscaled(1f);
            UnscaledDoneAt = Time.UnscaledTime;
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-begin");
            yield return Inner();
            Log.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner-begin");
            yield return null;
            yield return new WaitUntil(() => Time.FrameCount >= 3);
            Log.Add("inner-end");
        }
    }

    [Fact]
    public void ScaledWaitsSlowWithTimeScaleAndUnscaledDoNot()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.TimeScale = 0.5f;
        w.StartRoutine(w.Scaled());
        w.StartRoutine(w.Unscaled());
        EngineLoop.Run(300, 0.01f);
        // Of the 3 real seconds run, the unscaled wait takes 1 and the scaled one 2, since game
        // time runs at half speed. The ranges leave a few frames of slack.
        Assert.InRange(w.UnscaledDoneAt, 0.99f, 1.03f);
        Assert.InRange(w.ScaledDoneAt, 1.99f, 2.03f);
    }

    [Fact]
    public void NestedRoutineIsWaitedForAndFirstStepRunsAtOnce()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Outer());
        // StartRoutine runs to the first real wait before it returns, going straight into the
        // nested routine.
        Assert.Equal(new[] { "outer-begin", "inner-begin" }, w.Log);
        EngineLoop.Run(2, 0.01f);
        Assert.DoesNotContain("inner-end", w.Log);
        // This makes FrameCount 3, which meets the WaitUntil; inner and outer then both finish
        // within the same frame.
        EngineLoop.Step(0.01f);
        Assert.Equal(new[] { "outer-begin", "inner-begin", "inner-end", "outer-end" }, w.Log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void RoutinesStopWithTheirComponentAndOnRequest()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var a = w.StartRoutine(w.Scaled());
        var b = w.StartRoutine(w.Unscaled());
        w.StopRoutine(a);
        Assert.True(a.IsDone);
        w.GameObject.Destroy();
        EngineLoop.Run(200, 0.01f);
        Assert.True(b.IsDone);
        // 2 s have passed, longer than the wait, so -1 shows the routine was stopped and did not
        // run to its end.
        Assert.Equal(-1, w.UnscaledDoneAt);
    }
}
