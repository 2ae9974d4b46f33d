/*
 * Draws a two-coloured WorldText in a real window and compares the captured pixels with the screen
 * rectangle that its own WorldBounds project to. White and red letters must appear inside that
 * rectangle and next to nothing outside it.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.Rendering;

public class WorldTextWindowTests : WindowTest
{
    [Fact]
    public void WorldTextDrawsCyrillicInItsBoundsAndColours()
    {
        var cam = MakeCamera(new Vector3(0, 0, -6));
        var text = new GameObject("Label").AddComponent<WorldText>();
        text.Text = "Жук <color=#FF0000>Ёж</color>";
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = 6f;

        var frame = DrawFrame();
        var b = text.WorldBounds;
        var min = cam.WorldToScreenPoint(b.Min);
        var max = cam.WorldToScreenPoint(b.Max);
        int inside = 0, bright = 0, red = 0, outsideBright = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = frame.GetPixel(x, y);
                // One pixel of slack takes in edges that fall between pixels.
                bool within = x >= min.X - 1 && x <= max.X + 1 && y >= min.Y - 1 && y <= max.Y + 1;
                // Pure red has a luminance well below 0.5, so the red channel is tested as well.
                bool lit = c.Luminance > 0.5f || c.R > 0.6f;
                if (within)
                {
                    inside++;
                    if (c.Luminance > 0.8f) bright++;
                    if (c.R > 0.8f && c.G < 0.2f) red++;
                }
                else if (lit) outsideBright++;
            }
        Assert.True(max.X - min.X > 40, "the text spans the screen width it measures");
        // Too low a share means missing letters, too high a solid block instead of glyphs.
        Assert.InRange(bright / (float)inside, 0.04f, 0.6f);
        Assert.True(red > 20, "the colour tag paints its letters red: " + red);
        Assert.True(outsideBright < 10, "nothing drawn outside the measured bounds: " + outsideBright);
    }
}
