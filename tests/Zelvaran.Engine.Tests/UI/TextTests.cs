/*
 * Checks text from the font files up to the mesh of a label: glyph coverage, rich text tags, line
 * breaking, alignment, automatic sizing and effects. Most layout tests call TextLayout.Layout
 * directly with settings from Plain and a rect, and look at the glyphs, width and line count that
 * come back. Others create a TextLabel under Root and check that its measurements and mesh follow
 * its properties. Font metrics are per em, so expected distances are a metric times the font size,
 * 20 unless a test says otherwise.
 */
using System.Numerics;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

public sealed class TextTests : UiTest
{
    private static FontAsset Font => FontLibrary.DefaultFont;

    /// <summary>
    /// The settings most tests start from; a test names only what differs, or changes a copy by a
    /// with expression.
    /// </summary>
    private static TextSettings Plain(float size = 20, bool rich = true, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft) =>
        new(Font, size, false, false, rich, wrap, align, Color.White);

    [Fact]
    public void ShippedFontCoversLatinCyrillicAndTheMarksTheTextsUse()
    {
        var face = FontLibrary.RegularFace;
        Assert.NotNull(face);
        foreach (var ch in "AZaz09АЯаяЁё«»‹›—–·×°←↑→↓−…")
            Assert.True(face!.HasGlyph(ch), "missing " + ch);
        Assert.True(FontLibrary.BoldFace!.HasGlyph('Ж'));
        // A wide and a narrow letter must differ in advance, which would not hold in a fixed-width
        // font or with metrics that were not read.
        Assert.True(face!.Advance('W') > face.Advance('i'));
        Assert.InRange(face.LineHeightPerEm, 1.0f, 1.4f);
    }

    [Fact]
    public void FontsAreRegisteredUnderTheNamesTheGameLoadsAsSeparateAssets()
    {
        var assets = FontLibrary.ResourceNames.Select(n => Resources.Load<FontAsset>(n)).ToList();
        // Null entries are ruled out first, because the count of distinct assets alone would
        // accept one missing name.
        Assert.All(assets, Assert.NotNull);
        Assert.Equal(assets.Count, assets.Distinct().Count());
        Assert.Equal("UiFont-ru", Resources.Load<FontAsset>("Fonts/UiFont-ru")!.Name);
        // The fallback name carries the folder prefix of the resource path, which is cut off
        // before comparing.
        Assert.StartsWith(FontLibrary.DefaultFontName, FontLibrary.FallbackResourceName["Fonts/".Length..]);
    }

    /// <summary>
    /// A tag that is not understood stays visible as typed. In the colour case the name is not
    /// accepted, so the opening tag is shown, but the closing tag is known and still disappears.
    /// Spaced signs as in a comparison are no tag, and noparse keeps the tag between its marks.
    /// </summary>
    [Theory]
    [InlineData("<b>жирный</b> обычный", "жирный обычный")]
    [InlineData("<color=#FF0000>red</color> <size=150%>big</size>", "red big")]
    [InlineData("<color=red>x</color>", "<color=red>x")]
    [InlineData("a <unknown> b", "a <unknown> b")]
    [InlineData("<pos=50%>half", "half")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<noparse><b></noparse>", "<b>")]
    public void RichTextTagsAreUnderstoodAndOthersShownAsWritten(string text, string visible) =>
        Assert.Equal(visible, RichText.Strip(text));

    /// <summary>
    /// Stripping the typed text directly would remove its bold tags, so getting it back unchanged
    /// shows that escaping shields it from the parser.
    /// </summary>
    [Fact]
    public void EscapedPlayerTextShowsItsTagsLiterally()
    {
        string typed = "<b>hi</b> <color=#FF0000>x";
        Assert.Equal(typed, RichText.Strip(RichText.Escape(typed)));
    }

    [Fact]
    public void StylesReachTheGlyphs()
    {
        // One letter per style, so the index of a glyph tells which tag it checks.
        var r = TextLayout.Layout("a<b>b</b><i>c</i><color=#00FF0080>d</color><size=40>e</size><size=50%>f</size>",
            Plain() with { Color = new Color(1, 1, 1, 0.5f) }, new Rect(0, 0, 1000, 100));
        var g = r.Glyphs;
        Assert.Equal("abcdef", string.Concat(g.Select(x => (char)x.Codepoint)));
        Assert.Same(FontLibrary.RegularFace, g[0].Face);
        Assert.Same(FontLibrary.BoldFace, g[1].Face);
        Assert.True(g[2].Italic);
        Assert.Equal((0f, 1f, 0f), (g[3].Color.R, g[3].Color.G, g[3].Color.B));
        // The tag's alpha multiplies the base alpha: hex 80 is 128, so 0.5 · 128/255 ≈ 0.251.
        Assert.Equal(0.5f * 128 / 255f, g[3].Color.A, 4);
        Assert.Equal(40f, g[4].Size);
        // A percentage is taken from the base size of 20, while the plain 40 before it is used as
        // it is.
        Assert.Equal(10f, g[5].Size);
    }

    [Fact]
    public void WrapBreaksAtBlanksAndAlignmentPlacesLines()
    {
        float space = Font.Regular!.Advance(' ') * 20;
        float word = TextLayout.Layout("слово", Plain(), new Rect(0, 0, 1000, 0), false).Width;
        // Room for two words and the blank between them, plus 1 against rounding, so that the
        // third word has to move to a second line.
        var rect = new Rect(0, 0, word * 2 + space + 1, 200);
        var r = TextLayout.Layout("слово слово слово", Plain(align: TextAnchor.LowerRight), rect);
        Assert.Equal(2, r.LineCount);
        float line = TextLayout.LineHeight(Font, 20);
        Assert.Equal(2 * line, r.Height, 3);
        var last = r.Glyphs[^1];
        // The pen marks where a glyph starts, so adding the advance of the last letter gives the
        // end of the line, which right alignment puts on the rect's edge.
        Assert.Equal(rect.XMax, last.Pen.X + Font.Regular.Advance('о') * 20, 2);
        // Lower alignment: the last baseline sits one descent above the bottom.
        Assert.Equal(Font.Regular.DescentPerEm * 20, last.Pen.Y, 2);
        var unwrapped = TextLayout.Layout("слово слово слово", Plain(wrap: false), rect, false);
        Assert.Equal(1, unwrapped.LineCount);
    }

    [Fact]
    public void CharacterSpacingWidensEveryCharacterByAShareOfTheSize()
    {
        var plain = TextLayout.Layout("ЦЕЛЬ", Plain(), new Rect(0, 0, 1000, 50), false).Width;
        var spaced = TextLayout.Layout("ЦЕЛЬ", Plain() with { CharacterSpacing = 4 }, new Rect(0, 0, 1000, 50), false).Width;
        // Four letters each gain 4 % of the size, 0.8 units, so the line grows by 3.2. The last
        // letter is widened as well.
        Assert.Equal(plain + 4 * 0.04f * 20, spaced, 3);
        var label = RectTransform.Create("t", Root).GameObject.AddComponent<TextLabel>();
        label.FontSize = 20;
        label.WordWrap = false;
        label.Text = "ЦЕЛЬ";
        // Measuring before the change matters: if the label kept this size after the new spacing,
        // the next checks would fail.
        float before = label.GetPreferredValues().X;
        label.CharacterSpacing = 4;
        Assert.Equal(spaced, label.GetPreferredValues().X, 3);
        Assert.True(label.GetPreferredValues().X > before);
    }

    /// <summary>
    /// The text has no blank to break at, so it has to be split between letters to stay within 100.
    /// </summary>
    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenLetters()
    {
        var r = TextLayout.Layout("ааааааааааааааааааааааааа", Plain(), new Rect(0, 0, 100, 0));
        Assert.True(r.LineCount > 1);
        Assert.True(r.Width <= 100.01f);
    }

    [Fact]
    public void PosMarkMovesThePenToAShareOfTheWidth()
    {
        var r = TextLayout.Layout("a<pos=50%>b", Plain(), new Rect(0, 0, 400, 50));
        // Half of the 400 wide rect, whatever the width of the letter before the mark.
        Assert.Equal(200f, r.Glyphs[1].Pen.X, 3);
    }

    /// <summary>
    /// A short text gets the upper limit, a longer one a size below it, and one that cannot fit
    /// stops at the lower limit and does not shrink further.
    /// </summary>
    [Fact]
    public void AutoSizeShrinksBetweenTheLimits()
    {
        var rect = Rect("t", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 40));
        var t = rect.GameObject.AddComponent<TextLabel>();
        t.EnableAutoSizing = true;
        t.FontSizeMin = 20;
        t.FontSizeMax = 28;
        t.WordWrap = false;
        t.Text = "OK";
        Assert.Equal(28f, t.RenderedFontSize);
        t.Text = "Очень длинная надпись кнопки";
        Assert.InRange(t.RenderedFontSize, 20f, 27.99f);
        var m = t.Measure();
        // The width has to fit unless the lower limit is reached, where the text may run over.
        Assert.True(m.Width <= 200.01f || t.RenderedFontSize == 20f);
        t.Text = "Совсем-совсем-совсем длинная надпись, которая не влезет никогда";
        Assert.Equal(20f, t.RenderedFontSize);
    }

    [Fact]
    public void TextChangesAreAnnouncedAndInactiveTextsAreFound()
    {
        var changed = new List<string>();
        TextLabel.TextChanged += t => changed.Add(t.Text);
        var a = RectTransform.Create("a", Root).GameObject.AddComponent<TextLabel>();
        var b = RectTransform.Create("b", Root).GameObject.AddComponent<TextLabel>();
        b.GameObject.SetActive(false);
        a.Text = "раз";
        // Assigning the same text again must not announce anything. The change of font does, so
        // the list holds the same text twice: once for the first assignment and once for the font.
        a.Text = "раз";
        a.Font = Resources.Load<FontAsset>("Fonts/UiFont-en");
        Assert.Equal(new[] { "раз", "раз" }, changed);
        Assert.Contains(b, TextLabel.AllInLoadedScenes());
        Assert.Same(FontAsset.Default, b.Font);
        var custom = new FontAsset("Custom", FontLibrary.RegularFace);
        FontAsset.Default = custom;
        // The default is replaced before this label is created, so the new label has to pick it
        // up.
        Assert.Same(custom, RectTransform.Create("c", Root).GameObject.AddComponent<TextLabel>().Font);
    }

    [Fact]
    public void DamagedFontFileIsRefusedWithoutACrash()
    {
        Assert.Null(FontFace.Load("junk", new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 }));
        Assert.Null(FontFace.Load("empty", Array.Empty<byte>()));
        var bytes = File.ReadAllBytes(Path.Combine(Application.ContentPath, "Fonts", FontLibrary.RegularFile));
        // The first 300 bytes of a real font are a believable start whose data ends too early;
        // loading must return null here and not throw.
        Assert.Null(FontFace.Load("cut", bytes[..300]));
        var noFont = TextLayout.Layout("measures anyway", new TextSettings(null, 20, false, false, true, true, TextAnchor.UpperLeft, Color.White), new Rect(0, 0, 1000, 100));
        // Without a font the layout still estimates a width, so code that sizes things by text
        // keeps working, but there is nothing to draw.
        Assert.True(noFont.Width > 0);
        Assert.Empty(noFont.Glyphs);
    }

    [Fact]
    public void OutlineAndShadowDrawCopiesBehindTheGlyphs()
    {
        var t = RectTransform.Create("t", Root).GameObject.AddComponent<TextLabel>();
        t.Text = "ab";
        Assert.Equal(2, t.Mesh.Glyphs.Count);
        t.OutlineWidth = 0.22f;
        // An outline draws eight copies around each glyph and the glyph itself, nine in all.
        Assert.Equal(2 * 9, t.Mesh.Glyphs.Count);
        var shadow = t.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(1, -2);
        Assert.Equal(2 * 9 * 2, t.Mesh.Glyphs.Count);
        var last = t.Mesh.Glyphs[^1];
        // The shadow doubles the 18 glyphs to 36 and puts its copies in front in the list, so they
        // are drawn first and lie behind. Index 17 is thus the shadow of the last glyph, index 35,
        // moved by the effect distance.
        Assert.Equal(last.Pen + new Vector2(1, -2), t.Mesh.Glyphs[2 * 9 - 1].Pen);
    }
}
