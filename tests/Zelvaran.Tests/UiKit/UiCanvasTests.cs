/*
 * Checks the shared UI canvas: its structure, its scale, its lifetime across scenes and how it
 * gives way to a scene's own event system. GetOrCreate is the way in; it returns the live canvas
 * registered in the service locator or builds and registers a new one. Changes in settings, scene
 * loads and destruction take effect as the engine loop steps, so the tests step it before they
 * look.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UiKit;

public class UiCanvasTests : GameTest
{
    /// <summary>
    /// The reference is 1920 by 1080 divided by the scale, which is first held to 0.75..1.5: 1.5
    /// gives 1280 by 720, and 0.5 counts as 0.75 and gives 2560 by 1440. NaN, infinity, zero and
    /// negative scales fall back to 1, not to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(1f, 1920f, 1080f)]
    [InlineData(1.5f, 1280f, 720f)]
    [InlineData(0.75f, 2560f, 1440f)]
    [InlineData(0.5f, 2560f, 1440f)]
    [InlineData(3f, 1280f, 720f)]
    [InlineData(float.NaN, 1920f, 1080f)]
    [InlineData(0f, 1920f, 1080f)]
    [InlineData(-2f, 1920f, 1080f)]
    [InlineData(float.PositiveInfinity, 1920f, 1080f)]
    public void ReferenceResolutionShrinksAsTheUiScaleGrows(float scale, float width, float height)
    {
        var r = UiCanvas.ReferenceFor(scale);
        Assert.Equal(width, r.X, 3);
        Assert.Equal(height, r.Y, 3);
    }

    [Fact]
    public void TheCanvasIsBuiltOnceWithLayersInDrawingOrderAndCornersOnTheHud()
    {
        var canvas = UiCanvas.GetOrCreate();
        Assert.Same(canvas, UiCanvas.GetOrCreate());
        Assert.True(ServiceLocator.TryGet<UiCanvas>(out var registered) && ReferenceEquals(registered, canvas));
        Assert.Equal(UiCanvas.ObjectName, canvas.GameObject.Name);
        var engineCanvas = canvas.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, engineCanvas.RenderMode);
        Assert.Equal(100, engineCanvas.SortingOrder);
        Assert.Equal(0.5f, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());

        var children = canvas.Transform.Children.Select(c => c.GameObject.Name).ToList();
        // Later siblings are drawn over earlier ones, so this order puts toasts above windows and
        // windows above the HUD.
        Assert.Equal(new[] { "Hud", "Windows", "Toasts", "EventSystem" }, children);
        foreach (var layer in Enum.GetValues<UiLayer>())
        {
            var rect = canvas.Layer(layer);
            // Objects take their names from the enum members, so renaming a member also changes
            // what a search by name finds.
            Assert.Equal(layer.ToString(), rect.GameObject.Name);
            Assert.Equal(Vector2.Zero, rect.AnchorMin);
            Assert.Equal(Vector2.One, rect.AnchorMax);
        }
        foreach (var corner in Enum.GetValues<UiCorner>())
        {
            var stack = canvas.Corner(corner);
            Assert.Equal(corner.ToString(), stack.GameObject.Name);
            Assert.Same(canvas.Layer(UiLayer.Hud).Transform, stack.Transform.Parent);
        }
        Assert.Same(canvas.Corner(UiCorner.BottomLeft), canvas.BottomLeft);
    }

    [Fact]
    public void TheCanvasSurvivesSceneLoadsAndIsRebuiltAfterItsObjectIsDestroyed()
    {
        SceneRegistry.Register("A", _ => { });
        var canvas = UiCanvas.GetOrCreate();
        SceneManager.LoadScene("A");
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        Assert.True(EngineObject.IsAlive(canvas));
        Assert.Same(canvas, UiCanvas.GetOrCreate());

        canvas.GameObject.Destroy();
        EngineLoop.Step(0.02f);
        // After the step the destroyed canvas has left the registry, so the next GetOrCreate
        // starts afresh.
        Assert.False(ServiceLocator.TryGet<UiCanvas>(out _));
        var fresh = UiCanvas.GetOrCreate();
        Assert.NotSame(canvas, fresh);
        Assert.True(ServiceLocator.TryGet<UiCanvas>(out var registered) && ReferenceEquals(registered, fresh));
    }

    [Fact]
    public void AStaleRegistrationOfADestroyedCanvasIsReplaced()
    {
        var canvas = UiCanvas.GetOrCreate();
        // Destroyed while the queue still holds it: the registry entry is stale before OnDestroy runs.
        canvas.GameObject.Destroy();
        var fresh = UiCanvas.GetOrCreate();
        Assert.NotSame(canvas, fresh);
        // The old canvas is cleaned up in this step, after the new one has registered. Its cleanup
        // must leave the entry alone when it belongs to another canvas.
        EngineLoop.Step(0.02f);
        Assert.True(ServiceLocator.TryGet<UiCanvas>(out var registered) && ReferenceEquals(registered, fresh));
    }

    [Fact]
    public void TheUiScaleFollowsTheSettingsInTheNextFrame()
    {
        var settings = new SettingsService(null);
        ServiceLocator.Register(settings);
        // The scale is set before the canvas exists, so the first check shows that it is read
        // during creation, with no frame needed.
        settings.Current.UiScale = 1.5f;
        var canvas = UiCanvas.GetOrCreate();
        Assert.Equal(1.5f, canvas.Scale);
        Assert.Equal(new Vector2(1280f, 720f), canvas.Scaler!.ReferenceResolution);

        settings.Current.UiScale = 0.5f;
        EngineLoop.Step(0.02f);
        // The settings hold 0.5, but the canvas reports the scale it really uses, after the limit.
        Assert.Equal(0.75f, canvas.Scale);
        Assert.Equal(new Vector2(2560f, 1440f), canvas.Scaler.ReferenceResolution);

        ServiceLocator.Unregister<SettingsService>();
        EngineLoop.Step(0.02f);
        // Without a settings service the scale returns to 1 and does not keep the last value.
        Assert.Equal(1f, canvas.Scale);
    }

    [Fact]
    public void AnApplyClampsAndRecordsTheScale()
    {
        var canvas = UiCanvas.GetOrCreate();
        canvas.ApplyScale(9f);
        Assert.Equal(1.5f, canvas.Scale);
        canvas.ApplyScale(float.NaN);
        // NaN resets the scale to 1 and does not leave the 1.5 from the call before.
        Assert.Equal(1f, canvas.Scale);
    }

    [Fact]
    public void ASceneWithItsOwnEventSystemSilencesTheCanvasOneUntilALaterSceneHasNone()
    {
        SceneRegistry.Register("WithEvents", _ => new GameObject("SceneEvents").AddComponent<EventSystem>());
        SceneRegistry.Register("Plain", _ => new GameObject("Nothing"));
        var canvas = UiCanvas.GetOrCreate();
        Assert.True(canvas.OwnEventSystem!.GameObject.ActiveSelf);
        Assert.Same(canvas.OwnEventSystem, EventSystem.Current);

        SceneManager.LoadScene("WithEvents");
        EngineLoop.Step(0.02f);
        // The canvas outlives the load, so its own event system is switched off, not destroyed,
        // and can come back in a scene that has none.
        Assert.False(canvas.OwnEventSystem.GameObject.ActiveSelf);
        Assert.NotSame(canvas.OwnEventSystem, EventSystem.Current);

        SceneManager.LoadScene("Plain");
        EngineLoop.Step(0.02f);
        Assert.True(canvas.OwnEventSystem.GameObject.ActiveSelf);
        Assert.Same(canvas.OwnEventSystem, EventSystem.Current);
    }

    [Fact]
    public void ACanvasMadeWhileASceneHasAnEventSystemLeavesThatOneAloneWithoutAWarning()
    {
        // Here the scene's event system exists before the canvas, the reverse of the previous
        // test, so the canvas must notice it while being built.
        var scene = new GameObject("SceneEvents").AddComponent<EventSystem>();
        var canvas = UiCanvas.GetOrCreate();
        Assert.False(canvas.OwnEventSystem!.GameObject.ActiveSelf);
        Assert.Same(scene, EventSystem.Current);
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Warning);
    }

    [Fact]
    public void OccupiedPixelsIsZeroWithoutACanvas()
    {
        // No canvas is made in this test, and the static call must return 0 and not depend on one.
        Assert.Equal(0f, UiCanvas.OccupiedPixels(UiCorner.TopLeft));
    }
}
