/*
 * Checks where the network module stands in the engine loop and that one module serves successive
 * managers.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.UI;

namespace Zelvaran.Net.Tests;

public class LoopModuleTests : NetTest
{
    [Fact]
    public void The_network_runs_after_input_and_the_ui_and_before_physics()
    {
        // Makes sure the physics module is in the loop, since a missing one would give index -1
        // below.
        PhysicsModule.Ensure();
        var order = EngineLoop.ModulesInOrder.Select(m => m.GetType()).ToList();
        int net = order.IndexOf(typeof(NetworkLoopModule));
        Assert.True(order.IndexOf(typeof(InputModule)) < net && order.IndexOf(typeof(UiModule)) < net, string.Join(", ", order));
        Assert.True(net < order.IndexOf(typeof(PhysicsModule)), string.Join(", ", order));
    }

    [Fact]
    public void A_manager_made_after_another_was_destroyed_takes_the_one_loop_module_over()
    {
        var first = EngineLoop.ModulesInOrder.OfType<NetworkLoopModule>().Single();
        Assert.Same(Manager, first.Manager);
        Manager.GameObject.Destroy();
        // The module lets go of its manager only once a frame has been stepped after Destroy.
        Frames();
        Assert.Null(first.Manager);

        // Stored in the inherited field so that later helpers use the new manager; the existing
        // module must adopt it instead of a second one being added.
        Manager = NetworkManager.Create();
        Assert.Same(first, EngineLoop.ModulesInOrder.OfType<NetworkLoopModule>().Single());
        Assert.Same(Manager, first.Manager);
    }
}
