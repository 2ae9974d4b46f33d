using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Bench;

/// <summary>Cost of laying out a canvas of 500 elements (a scroll list of rows with a picture, a wrapped text
/// and a button each) and of preparing everything it draws, headless.</summary>
[MemoryDiagnoser]
public class UiCanvasBench
{
    private Canvas _canvas = null!;
    private readonly List<Graphic> _graphics = new();
    private readonly List<TextLabel> _texts = new();
    private int _tick;

    [Params(500)]
    public int Elements;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var go = new GameObject("Canvas");
        _canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var list = RectTransform.Create("List", _canvas.RectTransform);
        list.SizeDelta = new Vector2(800, 900);
        list.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", list);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Each row is five elements: the row, its picture, its text, a button and the button's caption.
        for (int i = 0; i < Elements / 5; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f);
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 8;
            h.ChildForceExpandWidth = false;
            var icon = RectTransform.Create("Icon", row);
            icon.GameObject.AddComponent<Image>();
            var le = icon.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = le.PreferredHeight = 40;
            var text = RectTransform.Create("Text", row).GameObject.AddComponent<TextLabel>();
            text.FontSize = 22;
            text.Text = "Строка " + i + ": <b>игрок</b> — <color=#E6AD38>очки</color> " + i * 10;
            text.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            _texts.Add(text);
            var button = RectTransform.Create("Button", row);
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
            button.GameObject.AddComponent<LayoutElement>().PreferredWidth = 120;
            var caption = RectTransform.Create("Caption", button);
            caption.Stretch();
            var c = caption.GameObject.AddComponent<TextLabel>();
            c.Text = "Выбрать";
            c.Alignment = TextAnchor.MiddleCenter;
            _texts.Add(c);
        }
        EngineLoop.Step(0.016f);
        _canvas.CollectGraphics(_graphics);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>A text changes each time, so the whole canvas lays out again.</summary>
    [Benchmark]
    public void Layout()
    {
        _texts[_tick++ % _texts.Count].Text = "Новый текст " + _tick;
        UiModule.LayoutAll();
    }

    /// <summary>A frame in which nothing on the canvas changed (layout and hit test still run).</summary>
    [Benchmark]
    public void SteadyFrame() => EngineLoop.Step(0.016f);

    /// <summary>Every graphic rebuilds its mesh (what drawing costs on the CPU after a change).</summary>
    [Benchmark]
    public int BuildMeshes()
    {
        int n = 0;
        foreach (var g in _graphics)
        {
            g.SetVerticesDirty();
            n += g.Mesh.Vertices.Count + g.Mesh.Glyphs.Count;
        }
        return n;
    }

    /// <summary>Hit-testing one pointer position against the canvas.</summary>
    [Benchmark]
    public bool Raycast() => EventSystem.Current!.IsPointerOverUi(new Vector2(960, 540));
}
