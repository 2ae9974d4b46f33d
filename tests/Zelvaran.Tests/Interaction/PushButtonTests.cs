/*
 * Checks a push button's cooldown, cap movement and press event, and a colour cycler that tints
 * one renderer. The button tests build a button with a child cap, press it through Interact and
 * let time pass only by stepping the engine in small fixed steps. The depth curve is also checked
 * directly through its static method. The cycler tests call Next themselves and step no frames.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

public class PushButtonTests : GameTest
{
    private static readonly InteractionContext Context = new(null, Vector3.Zero);

    /// <summary>
    /// The cap object is made and returned either way, but the button knows of it only when withCap
    /// is true.
    /// </summary>
    private static (PushButton Button, Transform Cap) Button(bool withCap = true)
    {
        var go = new GameObject("Button");
        var cap = new GameObject("Cap");
        cap.Transform.SetParent(go.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var button = go.AddComponent<PushButton>();
        if (withCap) button.Cap = cap.Transform;
        EngineLoop.Step(0.01f);
        return (button, cap.Transform);
    }

    private static void Advance(float seconds, float step = 0.005f)
    {
        // The small tolerance absorbs float error in the running sum: 0.2 s at 0.005 s should take
        // 40 steps, and a sum landing just under 0.2 must not add another.
        for (float t = 0f; t < seconds - 1e-5f; t += step) EngineLoop.Step(step);
    }

    [Theory]
    [InlineData(0.2f, false, 1)]
    [InlineData(0.3f, true, 2)]
    public void A_second_press_waits_for_the_cooldown(float after, bool accepted, int count)
    {
        // The two cases bracket the cooldown: it still blocks at 0.2 s and is over by 0.3 s.
        var (button, _) = Button();
        Assert.True(button.CanInteract(Context));
        button.Interact(Context);
        Advance(after);
        Assert.Equal(accepted, button.CanInteract(Context));
        if (accepted) button.Interact(Context);
        Assert.Equal(count, button.PressCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.0375f, 0.5f)]
    [InlineData(0.075f, 1f)]
    [InlineData(0.1125f, 0.5f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.3f, 0f)]
    public void The_cap_goes_down_in_the_first_half_and_back_up_in_the_second(float t, float depth)
    {
        // Depth is a fraction of full travel. With a 0.15 s press, 0.0375 s is half way down,
        // 0.075 s is the bottom and 0.1125 s is half way up again.
        Assert.Equal(depth, PushButton.PressDepthAt(t, 0.15f), 4);
    }

    [Fact]
    public void The_cap_reaches_its_lowest_point_half_way_and_rests_exactly_afterwards()
    {
        var (button, cap) = Button();
        var rest = cap.LocalPosition;
        button.Interact(Context);
        float lowest = rest.Y;
        for (int i = 0; i < 40; i++)
        {
            EngineLoop.Step(0.005f);
            lowest = MathF.Min(lowest, cap.LocalPosition.Y);
        }
        // Full travel is 0.04 below the rest height. The lowest point is sampled once a step,
        // hence the rounding to three decimals, while the final position must equal the rest
        // exactly, so no drift builds up over presses.
        Assert.Equal(rest.Y - 0.04f, lowest, 3);
        Assert.Equal(rest, cap.LocalPosition);
    }

    [Fact]
    public void A_button_without_a_cap_still_counts_and_raises_its_event()
    {
        var (button, cap) = Button(withCap: false);
        int raised = 0;
        button.Pressed += () => raised++;
        button.Interact(Context);
        Assert.Equal(1, raised);
        Assert.Equal(1, button.PressCount);
        Assert.Equal(PushButton.DefaultPrompt, button.Prompt);
    }

    [Fact]
    public void The_cycler_steps_through_its_colours_on_the_renderer_only()
    {
        var go = new GameObject("Basin");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Lit) { Color = Color.White };
        renderer.SharedMaterial = shared;
        var cycler = go.AddComponent<RendererColorCycler>();
        cycler.Renderer = renderer;
        Assert.Equal(Color.Clear, cycler.Current);
        var seen = new List<Color>();
        for (int i = 0; i < 5; i++)
        {
            cycler.Next();
            seen.Add(cycler.Current);
        }
        Assert.Equal(new Color(0.85f, 0.2f, 0.2f, 1f), seen[0]);
        // Four colours are in the list, so the fifth call wraps round to the first.
        Assert.Equal(seen[0], seen[4]);
        Assert.Equal(4, seen.Take(4).Distinct().Count());
        Assert.True(renderer.Overrides.TryGetColor(Shader.BaseColor, out var applied));
        Assert.Equal(seen[4], applied);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void A_cycler_without_a_renderer_or_colours_does_nothing()
    {
        var cycler = new GameObject("Empty").AddComponent<RendererColorCycler>();
        cycler.Next();
        Assert.Equal(Color.Clear, cycler.Current);
        var other = new GameObject("NoColours").AddComponent<RendererColorCycler>();
        other.Renderer = other.GameObject.AddComponent<MeshRenderer>();
        other.Colors.Clear();
        other.Next();
        Assert.Equal(Color.Clear, other.Current);
    }
}
