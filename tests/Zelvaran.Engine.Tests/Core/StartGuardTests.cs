/*
 * Checks that Start waits for a component to be on, whether it was its own Enabled flag or its
 * object's active state that was switched off. Starter counts its callbacks, and the same two
 * switches turn it on again.
 */
namespace Zelvaran.Engine.Tests.Core;

/// <summary>A component switched off between being added and its first frame does not start until it is on again.</summary>
public class StartGuardTests : EngineTest
{
    private sealed class Starter : Component
    {
        public int Starts;
        public int Updates;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AComponentTurnedOffBeforeItsFirstFrameStartsOnlyOnceItIsOnAgain(bool deactivateObject)
    {
        var go = new GameObject("starter");
        var c = go.AddComponent<Starter>();
        if (deactivateObject) go.SetActive(false);
        else c.Enabled = false;

        EngineLoop.Run(3, 0.02f);
        Assert.Equal(0, c.Starts);
        Assert.Equal(0, c.Updates);

        if (deactivateObject) go.SetActive(true);
        else c.Enabled = true;
        EngineLoop.Run(3, 0.02f);
        Assert.Equal(1, c.Starts);
        // Three frames give three updates, so Start and the first Update share a frame.
        Assert.Equal(3, c.Updates);
    }
}
