namespace Zelvaran.Engine.Rendering;

/// <summary>A value drawn uniformly between two bounds each time (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value for a uniform roll in 0..1.</summary>
    public float At(float roll) => Min + (Max - Min) * roll;
}
