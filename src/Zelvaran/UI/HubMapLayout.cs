/*
 * Builds the hub map's widget tree in its constructor and exposes the parts a caller must reach
 * later. Two branches are made: one under the safe-area root, holding the mini-map frame and the
 * full window, and one in the canvas's bottom-left stack, holding only the reserved room. The
 * private helpers View, Strip and Corner place the pieces. Nothing here updates after
 * construction: the caller shows or hides the exposed parts and feeds the two viewports, while the
 * zoom buttons act on the full view directly. Destroy takes both branches down.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The hub map's widgets, built in code on the shared canvas: the safe-area root, the mini-map's frame
/// and view, the full window with its title, view, buttons, status line and legend, and the room the mini-map
/// keeps in the bottom-left corner stack so the chat stands above it.</summary>
public sealed class HubMapLayout
{
    public const string SafeName = "HubMapSafeArea";
    public const string MiniName = "MiniMap";
    public const string WindowName = "FullMap";
    public const string RoomName = "MiniMapRoom";
    /// <summary>
    /// The distance from the left edge, and on mobile from the top edge too; MiniBottom is the
    /// height above the bottom edge otherwise.
    /// </summary>
    public const float MiniMargin = 36f;
    public const float MiniBottom = 86f;
    public const float MiniInset = 3f;

    /// <summary>Below the chat (100) in the bottom-left stack.</summary>
    public const int RoomOrder = 10;

    public static readonly Color MiniColor = new(0.85f, 0.72f, 0.44f, 1f);
    public static readonly Color WindowColor = new(0.045f, 0.09f, 0.11f, 0.98f);
    public const float ZoomStep = 1.3f;
    /// <summary>
    /// The inverse of ZoomStep (1 / 1.3), so one press of each button returns to the same zoom,
    /// unless the viewport's limit cut the first step short: 4.5 goes up to 5 and then down to
    /// about 3.85.
    /// </summary>
    public const float ZoomOutStep = 0.7692308f;

    public RectTransform Safe { get; }
    public RectTransform MiniFrame { get; }
    public RectTransform Window { get; }
    public HubMapViewport Mini { get; }
    public HubMapViewport Full { get; }
    public TextLabel Status { get; }
    public Button Close { get; }
    public RectTransform Room { get; }

    /// <summary>Builds everything hidden. The actions are the window's: close, centre on the player, clear the
    /// destination.</summary>
    public HubMapLayout(HubMapData data, bool mobile, Action close, Action center, Action clear)
    {
        var canvas = UiCanvas.GetOrCreate();
        Safe = RectTransform.Create(SafeName, canvas.Layer(UiLayer.Windows));
        Safe.Stretch();

        MiniFrame = RectTransform.Create(MiniName, Safe);
        MiniFrame.GameObject.AddComponent<Image>().Color = MiniColor;
        var corner = mobile ? new Vector2(0f, 1f) : Vector2.Zero;
        // Anchors and pivot share one corner, so the position is the gap between matching corners.
        // That is why Y is negative from the top on mobile and positive from the bottom elsewhere.
        MiniFrame.AnchorMin = MiniFrame.AnchorMax = MiniFrame.Pivot = corner;
        MiniFrame.AnchoredPosition = mobile ? new Vector2(MiniMargin, -MiniMargin) : new Vector2(MiniMargin, MiniBottom);
        MiniFrame.SizeDelta = new Vector2(data.MiniSize, data.MiniSize);
        // The inset leaves 3 units of the frame's colour showing as a border, so the view itself
        // is MiniSize less 6 on each side.
        Mini = View(MiniFrame, "MiniView", new Vector2(MiniInset, MiniInset), new Vector2(-MiniInset, -MiniInset), data, true);

        Window = RectTransform.Create(WindowName, Safe);
        Window.Stretch();
        Window.GameObject.AddComponent<Image>().Color = WindowColor;
        var title = UiBuilder.Label(Window, "Title", 34f, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Text = Loc.T("map.title");
        Strip(title.RectTransform, 1f, new Vector2(36f, -82f), new Vector2(-260f, -20f));
        // The bottom inset of 132 clears the button row (68 to 116) and the legend (18 to 56); the
        // top inset of 94 clears the title, which ends 82 below the edge. Move these together.
        Full = View(Window, "MapViewport", new Vector2(30f, 132f), new Vector2(-30f, -94f), data, false);

        Close = Corner(UiBuilder.Button(Window, "Close", Loc.T("map.close"), close), new Vector2(1f, 1f), new Vector2(-30f, -25f), new Vector2(190f, 54f));
        // The right-hand buttons are laid out by hand from the corner: zoom in covers 30 to 90
        // units from the edge, zoom out 100 to 160 and centre 175 to 315. The status line stops at
        // 350, so a wider button needs new offsets there as well.
        Corner(UiBuilder.Button(Window, "ZoomIn", "+", () => Full.Zoom(ZoomStep)), new Vector2(1f, 0f), new Vector2(-30f, 68f), new Vector2(60f, 48f));
        Corner(UiBuilder.Button(Window, "ZoomOut", "-", () => Full.Zoom(ZoomOutStep)), new Vector2(1f, 0f), new Vector2(-100f, 68f), new Vector2(60f, 48f));
        Corner(UiBuilder.Button(Window, "Center", Loc.T("map.center"), center), new Vector2(1f, 0f), new Vector2(-175f, 68f), new Vector2(140f, 48f));
        Corner(UiBuilder.Button(Window, "Clear", Loc.T("map.clear"), clear), Vector2.Zero, new Vector2(30f, 68f), new Vector2(210f, 48f));

        Status = UiBuilder.Label(Window, "Status", 23f, TextAnchor.MiddleLeft);
        Strip(Status.RectTransform, 0f, new Vector2(260f, 68f), new Vector2(-350f, 116f));
        var legend = UiBuilder.Label(Window, "Legend", 19f, TextAnchor.MiddleLeft);
        legend.Color = UiTheme.TextDim;
        legend.Text = Loc.T("map.legend");
        Strip(legend.RectTransform, 0f, new Vector2(30f, 18f), new Vector2(-30f, 56f));

        Room = RectTransform.Create(RoomName, canvas.BottomLeft.Rect);
        var room = Room.GameObject.AddComponent<LayoutElement>();
        room.MinWidth = room.PreferredWidth = data.MiniSize;
        // The mini-map's top stands at MiniBottom + MiniSize, 286 for a size of 200; the stack's
        // own margin is taken off so that it is not counted twice.
        room.MinHeight = room.PreferredHeight = MiniBottom + data.MiniSize - UiCornerStack.Margin;
        canvas.BottomLeft.Add(Room, RoomOrder);

        // Hidden only at the end, after both views were built and projected.
        Window.GameObject.SetActive(false);
        MiniFrame.GameObject.SetActive(false);
        Room.GameObject.SetActive(false);
    }

    public void Destroy()
    {
        // The room hangs in the canvas's stack, not under the safe-area root, so it needs its own
        // removal. The checks cover a canvas that has already taken either one down.
        if (EngineObject.IsAlive(Room)) Room.GameObject.Destroy();
        if (EngineObject.IsAlive(Safe)) Safe.GameObject.Destroy();
    }

    private static HubMapViewport View(RectTransform parent, string name, Vector2 offsetMin, Vector2 offsetMax, HubMapData data, bool mini)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        var view = rect.GameObject.AddComponent<HubMapViewport>();
        // Built only after the rectangle has its offsets, because Build projects the map with the
        // view's current size.
        view.Build(data, mini);
        return view;
    }

    /// <summary>A strip across the window at its top (y 1) or bottom (y 0), offsets from the corners.</summary>
    private static void Strip(RectTransform rect, float y, Vector2 offsetMin, Vector2 offsetMax)
    {
        // With both anchors at one height the offsets' Y values alone set the strip's height (-82
        // to -20 gives 62), while its width follows the window.
        rect.AnchorMin = new Vector2(0f, y);
        rect.AnchorMax = new Vector2(1f, y);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    private static Button Corner(Button button, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var rect = RectTransform.Of(button.GameObject);
        // One corner serves as anchor and pivot, so offsets point inwards: negative X from the
        // right edge, negative Y from the top.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return button;
    }
}
