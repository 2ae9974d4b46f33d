using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Interaction;

/// <summary>Steps a renderer's colour through a list, one step per call; meant to be wired to a button.</summary>
public sealed class RendererColorCycler : Component
{
    private int _index = -1;

    public Renderer? Renderer { get; set; }

    public List<Color> Colors { get; } = new()
    {
        new Color(0.85f, 0.2f, 0.2f, 1f),
        new Color(0.2f, 0.7f, 0.25f, 1f),
        new Color(0.2f, 0.4f, 0.9f, 1f),
        new Color(0.95f, 0.8f, 0.2f, 1f),
    };

    /// <summary>The colour last applied, or clear before the first.</summary>
    public Color Current => _index >= 0 && _index < Colors.Count ? Colors[_index] : Color.Clear;

    public void Next()
    {
        if (Renderer == null || Colors.Count == 0) return;
        _index = (_index + 1) % Colors.Count;
        // The renderer's own value: the shared material stays as it is for every other renderer.
        Renderer.Overrides.SetColor(Shader.BaseColor, Colors[_index]);
    }
}
