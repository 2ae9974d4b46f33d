/*
 * Checks how EngineLoop arranges its modules: the engine's own six stand in one expected sequence
 * with distinct orders, joining a kind twice yields the same instance, and a module whose order is
 * taken is refused. Probe modules add their order to a shared list on FrameStart, so one Step
 * shows which of them ran and in what sequence.
 */
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.Core;

public class EngineModuleOrderTests : EngineTest
{
    private sealed class Probe : EngineModule
    {
        private readonly int _order;
        private readonly List<string> _calls;

        public Probe(int order, List<string> calls)
        {
            _order = order;
            _calls = calls;
        }

        public override int Order => _order;

        public override void FrameStart() => _calls.Add("start " + _order);
    }

    [Fact]
    public void EveryEngineModuleHasItsOwnPlaceInTheLoop()
    {
        // Rendering is asked for last here yet expected third below, so this sequence of calls
        // does not explain the result.
        PhysicsModule.Ensure();
        AnimationModule.Ensure();
        _ = AudioModule.Current;
        RenderingModule.Ensure();
        Assert.Equal(new[] { typeof(InputModule), typeof(UiModule), typeof(RenderingModule), typeof(PhysicsModule),
                typeof(AnimationModule), typeof(AudioModule) },
            EngineLoop.ModulesInOrder.Select(m => m.GetType()));
        var orders = EngineLoop.ModulesInOrder.Select(m => m.Order).ToArray();
        Assert.Equal(new[] { InputModule.ModuleOrder, UiModule.ModuleOrder, RenderingModule.ModuleOrder,
            PhysicsModule.ModuleOrder, AnimationModule.ModuleOrder, AudioModule.ModuleOrder }, orders);
        // Ascending order alone would let two equal orders pass, so the distinct count below rules
        // ties out.
        Assert.Equal(orders.OrderBy(o => o), orders);
        Assert.Equal(orders.Length, orders.Distinct().Count());
    }

    [Fact]
    public void JoiningAgainKeepsTheOneModule()
    {
        var first = EngineLoop.Join(() => new AnimationModule());
        var second = EngineLoop.Join(() => new AnimationModule());
        Assert.Same(first, second);
        Assert.Single(EngineLoop.ModulesInOrder.OfType<AnimationModule>());
    }

    [Fact]
    public void ModulesRunByOrderNotByWhenTheyJoined()
    {
        var calls = new List<string>();
        // 7 joins before -7, so the expected list is the reverse of the joining order.
        EngineLoop.AddModule(new Probe(7, calls));
        EngineLoop.AddModule(new Probe(-7, calls));
        EngineLoop.Step(0.01f);
        Assert.Equal(new[] { "start -7", "start 7" }, calls);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(AnimationModule.ModuleOrder)]
    [InlineData(InputModule.ModuleOrder)]
    public void AModuleWhoseOrderIsTakenIsRefused(int order)
    {
        var calls = new List<string>();
        AnimationModule.Ensure();
        // 7 is free until this first probe takes it; the other two values already belong to engine
        // modules.
        if (order == 7) EngineLoop.AddModule(new Probe(order, calls));
        var before = EngineLoop.ModulesInOrder.ToArray();
        var refused = Assert.Throws<InvalidOperationException>(() => EngineLoop.AddModule(new Probe(order, calls)));
        Assert.Contains("order " + order, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, EngineLoop.ModulesInOrder);
        EngineLoop.Step(0.01f);
        // Both probes share the list, so a refused probe that still ran would add an extra entry.
        Assert.Equal(order == 7 ? new[] { "start 7" } : Array.Empty<string>(), calls);
    }
}
