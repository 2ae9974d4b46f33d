using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Quiz;

/// <summary>One contestant's podium: the name plate, the button tinted with the seat's colour, and the stand the
/// contestant buzzes from. Its index is its seat in the studio's seat list.</summary>
public sealed class QuizPodium : Component
{
    /// <summary>The material colour the button's own override sets.</summary>
    public static readonly string ColorId = Shader.BaseColor;

    /// <summary>Colours closer than this (squared, over four channels) count as the one shown.</summary>
    public const float ColorThreshold = 1e-10f;

    private int _index;
    private Vector3 _stand;
    private WorldText? _plate;
    private Renderer? _buttonRenderer;
    private MaterialOverrides? _block;
    private Color _currentColor = Color.Clear;
    private Vector3 _buttonHome;
    private bool _homeKnown;

    public int Index => _index;

    /// <summary>Where the contestant stands, in the world; the buzz gate measures from it.</summary>
    public Vector3 Stand => _stand;

    public WorldText? Plate => _plate;

    public Renderer? ButtonRenderer => _buttonRenderer;

    /// <summary>The colour last applied; clear until the first change.</summary>
    public Color CurrentColor => _currentColor;

    /// <summary>How many times a colour reached the renderer: a repeat must not count.</summary>
    public int ColorWrites { get; private set; }

    public void Configure(int index, Vector3 stand, WorldText? plate = null, Renderer? buttonRenderer = null)
    {
        _index = index;
        _stand = stand;
        _plate = plate;
        _buttonRenderer = buttonRenderer;
    }

    public void SetPlate(string? text)
    {
        if (_plate == null) return;
        text ??= string.Empty;
        if (!string.Equals(_plate.Text, text, StringComparison.Ordinal)) _plate.Text = text;
    }

    public void SetButtonColor(Color color)
    {
        if (_buttonRenderer == null) return;
        if (DistanceSquared(color, _currentColor) < ColorThreshold) return;
        _currentColor = color;
        // A per-renderer override: the podiums share one button material.
        _block ??= _buttonRenderer.Overrides;
        _block.SetColor(ColorId, color);
        ColorWrites++;
    }

    /// <summary>Moves the button along its local x from where it rested at the first call.</summary>
    public void SetButtonOffset(float offset)
    {
        if (_buttonRenderer == null) return;
        var t = _buttonRenderer.Transform;
        if (!_homeKnown)
        {
            _buttonHome = t.LocalPosition;
            _homeKnown = true;
        }
        t.LocalPosition = _buttonHome + Vector3.Transform(new Vector3(offset, 0f, 0f), t.LocalRotation);
    }

    public static float DistanceSquared(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
