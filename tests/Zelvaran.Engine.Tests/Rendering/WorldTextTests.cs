/*
 * Checks how WorldText measures itself, without stepping a frame: bounds, line count and effective
 * font size are read straight after the properties are set. The tests build their labels through
 * Make and compare sizes in metres, where font size 10 is an em of 1 m. Several change a property
 * on a finished label and read again, so they cover re-measuring too.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.Rendering;

public class WorldTextTests : EngineTest
{
    private static WorldText Make(string text, Action<WorldText>? setup = null)
    {
        var t = new GameObject("Label").AddComponent<WorldText>();
        t.Text = text;
        setup?.Invoke(t);
        return t;
    }

    [Fact]
    public void BoundsAreMeasuredHeadlessFromTheFont()
    {
        var one = Make("Ж");
        var five = Make("ЖЖЖЖЖ");
        Assert.True(one.TextBounds.Size.X > 0.3f, "an em of 1 m gives a wide Zhe");
        Assert.Equal(one.TextBounds.Size.X * 5f, five.TextBounds.Size.X, 3);
        Assert.Equal(one.TextBounds.Size.Y, five.TextBounds.Size.Y, 4);
        // One line of DejaVu at an em of 1 m is about 1.16 m high.
        Assert.Equal(1.164f, one.TextBounds.Size.Y, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, -1f)]
    public void AlignmentPlacesTheTextInItsRectangle(TextAnchor anchor, float sx, float sy)
    {
        var t = Make("abc", x =>
        {
            x.RectSize = new Vector2(8, 4);
            x.Alignment = anchor;
        });
        var b = t.TextBounds;
        // The rectangle is centred on the origin, so its edges lie 4 and 2 away, and aligned text
        // centres half its own size inside them: UpperLeft with a text 2 m wide gives x = -(4 - 1)
        // = -3.
        float expectX = sx * (4f - b.Size.X * 0.5f), expectY = sy * (2f - b.Size.Y * 0.5f);
        Assert.Equal(expectX, b.Center.X, 3);
        Assert.Equal(expectY, b.Center.Y, 3);
    }

    [Fact]
    public void WrapBreaksAtBlanksWithinTheWidth()
    {
        var t = Make("раз два три четыре пять", x => x.RectSize = new Vector2(6, 10));
        Assert.True(t.LineCount > 1);
        Assert.True(t.TextBounds.Size.X <= 6f + 1e-3f);
        // The same label unwrapped: passing 6 m shows that wrapping had kept it narrower.
        t.WordWrap = false;
        Assert.Equal(1, t.LineCount);
        Assert.True(t.TextBounds.Size.X > 6f);
    }

    [Fact]
    public void AutoSizeFitsBetweenItsBounds()
    {
        var t = Make("Долгий текст табло", x =>
        {
            x.RectSize = new Vector2(4, 1);
            x.AutoSize = true;
            x.FontSizeMin = 1f;
            x.FontSizeMax = 20f;
            x.WordWrap = false;
        });
        Assert.InRange(t.EffectiveFontSize, 1f, 20f);
        Assert.True(t.TextBounds.Size.X <= 4f + 1e-3f);
        Assert.True(t.TextBounds.Size.X > 3.8f, "as large as fits: " + t.TextBounds.Size.X);
        t.Text = "a";
        // The line height (1.164 em) limits it now: an em of 1 / 1.164 m, font size 8.59.
        Assert.Equal(10f / 1.164f, t.EffectiveFontSize, 1);
        t.FontSizeMax = 1000f;
        // At size 1 an em is 0.1 m, so 400 Zhe of over 0.3 em take more than 12 m of a 4 m
        // rectangle.
        t.Text = new string('Ж', 400);
        Assert.Equal(1f, t.EffectiveFontSize, 3); // never below the minimum, even when it does not fit
    }

    [Fact]
    public void RichTextTagsAreNotShownAndSizeTagsScale()
    {
        var plain = Make("ab");
        var tagged = Make("<i>a</i><color=#FF0000>b</color>");
        var big = Make("<size=200%>ab</size>");
        Assert.Equal(plain.TextBounds.Size.X, tagged.TextBounds.Size.X, 4);
        Assert.True(Make("<b>ab</b>").TextBounds.Size.X > plain.TextBounds.Size.X, "bold is wider");
        Assert.Equal(plain.TextBounds.Size.X * 2f, big.TextBounds.Size.X, 3);
        tagged.RichText = false;
        // With the tags shown as text, 32 characters stand against 2.
        Assert.True(tagged.TextBounds.Size.X > plain.TextBounds.Size.X * 4f);
    }
}
