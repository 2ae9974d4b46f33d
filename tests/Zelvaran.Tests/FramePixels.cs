using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests;

/// <summary>Reading a captured frame: how many pixels of a screen rect pass a test.</summary>
public static class FramePixels
{
    /// <summary>Pixels in a screen rect (y up, as the frame's rows) that pass a test.</summary>
    public static int Count(Texture2D frame, Rect r, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = (int)MathF.Ceiling(r.YMin); y < (int)r.YMax; y++)
        for (int x = (int)MathF.Ceiling(r.XMin); x < (int)r.XMax; x++)
            if (test(frame.GetPixel(x, y))) n++;
        return n;
    }
}
