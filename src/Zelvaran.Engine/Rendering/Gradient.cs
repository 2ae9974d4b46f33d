namespace Zelvaran.Engine.Rendering;

/// <summary>A colour over 0..1 from colour keys and separate alpha keys, blended linearly.</summary>
public sealed class Gradient
{
    private readonly Curve _r = new(), _g = new(), _b = new(), _a = new();

    public Gradient AddColor(float time, Color color)
    {
        _r.Add(time, color.R);
        _g.Add(time, color.G);
        _b.Add(time, color.B);
        return this;
    }

    public Gradient AddAlpha(float time, float alpha)
    {
        _a.Add(time, alpha);
        return this;
    }

    public Color Evaluate(float t) => new(_r.Evaluate(t), _g.Evaluate(t), _b.Evaluate(t), _a.Evaluate(t));
}
