/*
 * Checks UI drawing by reading pixels back from a rendered frame. Each test builds its scene,
 * calls DrawFrame once the scene is complete, and then samples single pixels with AssertNear or
 * counts matching ones in a rectangle with Count. Sample points are worked out by hand from the
 * layout numbers, so moving or resizing an element means recomputing the points that depend on it.
 * Pixel rows count from the bottom, as canvas units do, while immediate-mode rectangles count from
 * the top and are flipped before use.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

/// <summary>A small demo canvas drawn in the test window: panel, Cyrillic rich text, button, slider, scroll
/// list and input field. Pixels are checked where the layout puts things.</summary>
public sealed class UiWindowTests : WindowTest
{
    private static readonly Color PanelColor = new(0.1f, 0.3f, 0.6f);
    /// <summary>
    /// Differs from white mainly in blue, 0.2 against 1, so with Count's default tolerance of 0.2
    /// no pixel can match both the title colour and white.
    /// </summary>
    private static readonly Color TextColor = new(1f, 0.95f, 0.2f);

    /// <summary>
    /// Rows 13 to 15 carry the stripe and the rest the fill. The 4-pixel border contains the whole
    /// stripe, so slicing keeps its height while the middle stretches.
    /// </summary>
    private static Sprite MakeSprite(Color fill, Color stripe)
    {
        var tex = new Texture2D(16, 16) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
            tex.SetPixel(x, y, y >= 13 ? stripe : fill);
        tex.Apply();
        return Sprite.Create(tex, 50f, new Vector4(4, 4, 4, 4));
    }

    /// <summary>
    /// With anchors and pivot at zero, pos is the offset of the lower left corner from the parent's
    /// lower left corner and size is the full size. Nested offsets therefore add up: the title at
    /// (10, 170) in a panel at (10, 10) starts at pixel (20, 180).
    /// </summary>
    private static RectTransform Place(string name, RectTransform parent, Vector2 pos, Vector2 size)
    {
        var r = RectTransform.Create(name, parent);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// Builds the whole canvas first, draws it once, and then checks all elements against that
    /// single frame.
    /// </summary>
    [Fact]
    public void DemoCanvasDrawsPanelAndTextWhereTheLayoutPutsThem()
    {
        var camera = MakeCamera(new Vector3(0, 0, -5));
        camera.BackgroundColor = Color.Black;
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        // Matching the reference resolution to the window makes one canvas unit one pixel, which
        // lets the checks below use layout numbers directly as pixel coordinates.
        scaler.ReferenceResolution = new Vector2(Width, Height);
        canvasGo.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = canvas.RectTransform;

        var panel = Place("Panel", root, new Vector2(10, 10), new Vector2(300, 220));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Sprite = MakeSprite(PanelColor, new Color(0.9f, 0.7f, 0.2f));
        panelImage.Type = ImageType.Sliced;

        var title = Place("Title", panel, new Vector2(10, 170), new Vector2(280, 40));
        var label = title.GameObject.AddComponent<TextLabel>();
        label.FontSize = 22;
        label.Color = TextColor;
        label.Text = "<b>Привет</b>, <color=#FFFFFF>мир</color>!";
        label.RaycastTarget = false;

        var button = Place("Button", panel, new Vector2(10, 120), new Vector2(130, 40));
        button.GameObject.AddComponent<Image>().Color = new Color(0.7f, 0.2f, 0.2f);
        button.GameObject.AddComponent<Button>();
        var caption = RectTransform.Create("Caption", button);
        caption.Stretch();
        var captionText = caption.GameObject.AddComponent<TextLabel>();
        captionText.FontSize = 18;
        captionText.Alignment = TextAnchor.MiddleCenter;
        captionText.Text = "Играть";

        var slider = Place("Slider", panel, new Vector2(160, 130), new Vector2(130, 20));
        slider.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f);
        var fill = RectTransform.Create("Fill", slider);
        fill.Stretch();
        fill.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.6f, 0.1f);
        var s = slider.GameObject.AddComponent<Slider>();
        s.FillRect = fill;
        // Half of the 130-unit track is filled: it runs from x 170 to 300, so the fill ends at
        // 235. The samples at 200 and 280 fall on either side of that edge.
        s.SetValueWithoutNotify(0.5f);

        var list = Place("List", panel, new Vector2(10, 10), new Vector2(130, 100));
        var view = list.GameObject.AddComponent<ScrollRect>();
        view.Horizontal = false;
        list.GameObject.AddComponent<RectMask>();
        list.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
        var content = RectTransform.Create("Content", list);
        // Anchored to the list's top edge with the pivot at its own top, the content takes the
        // list's width and grows downwards as the fitter raises its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Eight rows of 24 units need 192, more than the list's 100, so some must overflow. The
        // fifth row would lie at about y 0 to 24, across the list's lower edge at 20, which gives
        // the mask something to cut.
        for (int i = 0; i < 8; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 24;
            var t = row.GameObject.AddComponent<TextLabel>();
            t.FontSize = 16;
            t.Text = "Строка " + (i + 1) + " — ёж";
        }
        view.Content = content;

        var field = Place("Field", panel, new Vector2(160, 60), new Vector2(130, 30));
        field.GameObject.AddComponent<Image>().Color = Color.White;
        var fieldText = RectTransform.Create("Text", field);
        fieldText.Stretch();
        var ft = fieldText.GameObject.AddComponent<TextLabel>();
        ft.FontSize = 16;
        ft.Color = Color.Black;
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = ft;
        input.Text = "<b>ник</b>";

        // The assertions read this frame only. The capture is requested after it was drawn, so one
        // more step runs for the picture, which no assertion opens.
        var frame = DrawFrame();
        string shot = Path.Combine(Path.GetTempPath(), "zelvaran-ui-demo.png");
        Window.RequestCapture(shot);
        EngineLoop.Step(1f / 60f);

        // Panel colour inside the panel, away from the children; black outside it.
        AssertNear(PanelColor, frame.GetPixel(300, 200));
        // The list ends at x 10 + 10 + 130 = 150, so this column is the first one past it; the
        // slider and field start at 170.
        AssertNear(PanelColor, frame.GetPixel(150, 100));
        AssertNear(Color.Black, frame.GetPixel(5, 5));
        // The panel ends at (310, 230), so this point lies 5 pixels beyond its upper right corner,
        // as (5, 5) does at the lower left.
        AssertNear(Color.Black, frame.GetPixel(315, 235));
        // The stretched stripe keeps 3 source pixels = 6 canvas units at the top.
        AssertNear(new Color(0.9f, 0.7f, 0.2f), frame.GetPixel(160, 227));

        // Text pixels of the title lie in its rect (top line), none of its colour in the panel below it.
        int inTitle = Count(frame, 20, 180, 200, 210, TextColor);
        // Starts at the button's right edge, x 150, and stays under the title's lower edge at y
        // 180 and above the slider's top at 160.
        int belowTitle = Count(frame, 150, 170, 300, 178, TextColor);
        Assert.True(inTitle > 40, "title pixels: " + inTitle);
        Assert.Equal(0, belowTitle);
        // White "мир" is drawn (rich colour), right of the bold word.
        Assert.True(Count(frame, 20, 180, 290, 210, Color.White) > 10);

        // Slider fill covers the left half of the track only.
        AssertNear(new Color(0.9f, 0.6f, 0.1f), frame.GetPixel(10 + 160 + 30, 10 + 140));
        AssertNear(new Color(0.2f, 0.2f, 0.2f), frame.GetPixel(10 + 160 + 110, 10 + 140));
        // The list's rows show inside it; the mask keeps the overflowing rows out of the panel below it.
        Assert.True(Count(frame, 20, 20, 150, 120, Color.White, 0.25f) > 20);
        // Covers the strip just under the list's lower edge at y 20, where the fifth row would
        // show its white text if it were not clipped.
        Assert.Equal(0, Count(frame, 12, 2, 150, 18, Color.White, 0.25f));
    }

    /// <summary>
    /// The scale of 0.01 turns the 300 by 200 canvas into a 3 by 2 board around the origin,
    /// reaching x ±1.5 and y ±1. World points chosen from those numbers are projected through the
    /// camera to find the pixels to read.
    /// </summary>
    [Fact]
    public void WorldSpaceCanvasIsDrawnWhereTheCameraSeesItAndHiddenBehindNearerObjects()
    {
        var camera = MakeCamera(new Vector3(0, 0, -5));
        var go = new GameObject("ScoreDisplay");
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 200);
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var board = RectTransform.Create("Board", canvas.RectTransform);
        board.Stretch();
        board.GameObject.AddComponent<Image>().Color = new Color(0.5f, 0.32f, 0.1f);
        var text = RectTransform.Create("Text", board);
        text.Stretch();
        text.OffsetMin = new Vector2(24, 24);
        text.OffsetMax = new Vector2(-24, -24);
        var label = text.GameObject.AddComponent<TextLabel>();
        label.FontSize = 36;
        label.Text = "Счёт\nИгрок 10";
        label.Color = Color.White;
        // A cube nearer the camera covers the board's right end.
        var cube = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Unlit) { Color = Color.Green });
        // At z -1 the cube stands between the camera at z -5 and the board at z 0.
        cube.Transform.Position = new Vector3(1.3f, 0, -1f);
        cube.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);

        var frame = DrawFrame();
        string shot = Path.Combine(Path.GetTempPath(), "zelvaran-ui-world.png");
        Window.RequestCapture(shot);
        EngineLoop.Step(1f / 60f);

        Vector2 Px(Vector3 w)
        {
            var p = camera.WorldToScreenPoint(w);
            return new Vector2(p.X, p.Y);
        }
        // The text area ends at y -1 + 0.24 = -0.76, so a point at -0.8 lies in the inset margin,
        // where no glyph can disturb the board colour.
        var lowLeft = Px(new Vector3(-1.2f, -0.8f, 0));
        AssertNear(new Color(0.5f, 0.32f, 0.1f), frame.GetPixel((int)lowLeft.X, (int)lowLeft.Y));
        var covered = Px(new Vector3(1.3f, 0, -1f));
        AssertNear(Color.Green, frame.GetPixel((int)covered.X, (int)covered.Y));
        var outside = Px(new Vector3(0, 1.3f, 0));
        AssertNear(Color.Black, frame.GetPixel((int)outside.X, (int)outside.Y));
        // The text's first line sits in the board's upper left, inside the 24-unit inset.
        var a = Px(new Vector3(-1.26f, 0.2f, 0));
        // The two points are the lower left and upper right corners of the search area, in the
        // order Count needs. Its left and top edges, -1.26 and 0.76, are the board's edges moved
        // in by 0.24.
        var b = Px(new Vector3(0.5f, 0.76f, 0));
        int white = Count(frame, (int)a.X, (int)a.Y, (int)b.X, (int)b.Y, Color.White, 0.3f);
        Assert.True(white > 15, "text pixels: " + white);
    }

    /// <summary>
    /// Emits the box, then the label, then the button. The test picks commands by index, so a
    /// control added before the label shifts what it reads.
    /// </summary>
    private sealed class DebugPanel : Component
    {
        public GuiStyle? Style;

        protected override void OnGui()
        {
            GuiLayout.BeginArea(new Rect(200, 10, 110, 200));
            GuiLayout.BeginVertical(Style);
            GuiLayout.Label("Отладка");
            GuiLayout.Button("Кнопка");
            GuiLayout.EndVertical();
            GuiLayout.EndArea();
        }
    }

    /// <summary>
    /// Style is set before DrawFrame so that OnGui already has it when the frame runs. The command
    /// list is read afterwards to learn the sizes the layout chose.
    /// </summary>
    [Fact]
    public void ImmediateModePanelDrawsItsBoxAndTextFromTheTopLeft()
    {
        MakeCamera(new Vector3(0, 0, -5));
        var tex = new Texture2D(4, 4);
        tex.Fill(new Color(0.2f, 0.6f, 0.3f));
        tex.Apply();
        var panel = new GameObject("Debug").AddComponent<DebugPanel>();
        panel.Style = new GuiStyle(Gui.Skin.Box) { Padding = new RectOffset(6, 6, 6, 6), Normal = { Background = tex } };
        var frame = DrawFrame();
        var box = Gui.Commands[0].Rect;
        // The expected height is copied from the result, so only position and width are really
        // checked; the height depends on the content.
        Assert.Equal(new Rect(200, 10, 110, box.Height), box);
        // Inside the box, below its text: the box colour (GUI rects count from the top, pixels from the bottom).
        var inside = frame.GetPixel(305, Height - (int)(box.Y + box.Height) + 2);
        // The sample is two rows above the box's lower edge and 5 pixels in from its right edge at
        // 310, inside the 6-pixel padding.
        AssertNear(new Color(0.2f, 0.6f, 0.3f), inside);
        AssertNear(Color.Black, frame.GetPixel(195, Height - 20));
        var label = Gui.Commands[1].Rect;
        // Flipping swaps the edges: the label's bottom gives the lower row and its top the upper
        // one, less 1 because Count includes its last row.
        int light = Count(frame, (int)label.X, Height - (int)(label.Y + label.Height), (int)(label.X + label.Width), Height - (int)label.Y - 1, Color.White, 0.3f);
        Assert.True(light > 10, "label pixels: " + light);
    }

    /// <summary>
    /// Both corners are inclusive, so 20 to 200 spans 181 columns. Keep x0 ≤ x1 and y0 ≤ y1: a
    /// reversed range counts nothing and returns 0, which would satisfy an assertion that expects
    /// zero. Alpha is ignored.
    /// </summary>
    private static int Count(Texture2D frame, int x0, int y0, int x1, int y1, Color c, float tolerance = 0.2f)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = frame.GetPixel(x, y);
            if (MathF.Abs(p.R - c.R) < tolerance && MathF.Abs(p.G - c.G) < tolerance && MathF.Abs(p.B - c.B) < tolerance) n++;
        }
        return n;
    }

    /// <summary>
    /// Each of red, green and blue must differ by less than the tolerance, by default about 15 of
    /// 255 levels; alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.06f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
                    && MathF.Abs(expected.B - actual.B) < tolerance, "expected " + expected + ", got " + actual);
}
