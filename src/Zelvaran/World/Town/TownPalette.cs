/*
 * Supplies the town's base colours and the helpers that make and vary them. A colour is a Vector4
 * with red, green, blue and alpha in X, Y, Z and W, the layout TownSceneBuilder.ToMesh reads when
 * it fills vertex colours. The fields are built once through Rgb; Jitter and Mix return new values
 * and leave them unchanged. Jitter draws from the caller's random generator, so the caller decides
 * whether a result can be repeated.
 */
using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>The town's colours (linear RGB) and the small per-face variation that keeps flat surfaces from
/// looking like plastic.</summary>
public static class TownPalette
{
    public static readonly Vector4 Asphalt = Rgb(0.22f, 0.22f, 0.24f);
    public static readonly Vector4 Paving = Rgb(0.55f, 0.52f, 0.47f);
    public static readonly Vector4 SteppeGrass = Rgb(0.62f, 0.60f, 0.33f);
    public static readonly Vector4 LawnGrass = Rgb(0.40f, 0.55f, 0.28f);
    public static readonly Vector4 Dirt = Rgb(0.52f, 0.42f, 0.30f);
    public static readonly Vector4 Water = Rgb(0.18f, 0.36f, 0.46f);
    public static readonly Vector4 Snow = Rgb(0.92f, 0.94f, 0.97f);
    public static readonly Vector4 Ice = Rgb(0.75f, 0.86f, 0.94f);
    public static readonly Vector4 Timber = Rgb(0.45f, 0.30f, 0.18f);
    public static readonly Vector4 TimberDark = Rgb(0.33f, 0.21f, 0.12f);
    public static readonly Vector4 FrameBlue = Rgb(0.20f, 0.38f, 0.70f);
    public static readonly Vector4 FrameWhite = Rgb(0.90f, 0.90f, 0.88f);
    public static readonly Vector4 Panel = Rgb(0.74f, 0.71f, 0.64f);
    public static readonly Vector4 PanelJoint = Rgb(0.52f, 0.50f, 0.45f);
    public static readonly Vector4 RoofGreen = Rgb(0.22f, 0.45f, 0.30f);
    public static readonly Vector4 RoofRed = Rgb(0.62f, 0.20f, 0.16f);
    public static readonly Vector4 RoofBlue = Rgb(0.20f, 0.34f, 0.58f);
    public static readonly Vector4 Felt = Rgb(0.92f, 0.90f, 0.84f);
    public static readonly Vector4 YurtDoor = Rgb(0.70f, 0.12f, 0.10f);
    public static readonly Vector4 Glass = Rgb(0.16f, 0.22f, 0.28f);
    public static readonly Vector4 Concrete = Rgb(0.60f, 0.59f, 0.56f);
    public static readonly Vector4 ConcreteDark = Rgb(0.42f, 0.42f, 0.41f);
    public static readonly Vector4 Plaster = Rgb(0.80f, 0.74f, 0.60f);
    public static readonly Vector4 Brick = Rgb(0.56f, 0.30f, 0.22f);
    public static readonly Vector4 MetalGrey = Rgb(0.35f, 0.36f, 0.38f);
    public static readonly Vector4 LampHead = Rgb(0.95f, 0.88f, 0.62f);
    public static readonly Vector4 BirchBark = Rgb(0.88f, 0.87f, 0.82f);
    public static readonly Vector4 BirchMark = Rgb(0.12f, 0.12f, 0.11f);
    public static readonly Vector4 BirchLeaves = Rgb(0.42f, 0.60f, 0.22f);
    public static readonly Vector4 LarchNeedles = Rgb(0.26f, 0.42f, 0.20f);
    public static readonly Vector4 LarchBark = Rgb(0.36f, 0.24f, 0.16f);
    public static readonly Vector4 Sand = Rgb(0.80f, 0.70f, 0.48f);
    public static readonly Vector4 PitchGrass = Rgb(0.22f, 0.50f, 0.20f);
    public static readonly Vector4 Marking = Rgb(0.90f, 0.90f, 0.86f);
    public static readonly Vector4 Fence = Rgb(0.55f, 0.42f, 0.28f);
    public static readonly Vector4 Garden = Rgb(0.30f, 0.24f, 0.16f);
    public static readonly Vector4 Stone = Rgb(0.50f, 0.50f, 0.48f);
    public static readonly Vector4 Red = Rgb(0.70f, 0.14f, 0.12f);
    public static readonly Vector4 Blue = Rgb(0.14f, 0.30f, 0.70f);
    public static readonly Vector4 Gold = Rgb(0.85f, 0.66f, 0.20f);
    public static readonly Vector4 Neon = Rgb(0.95f, 0.20f, 0.70f);

    /// <summary>
    /// Passes the channels through unclamped and fixes alpha at 1, so arguments belong in the range
    /// 0 to 1.
    /// </summary>
    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>The colour with every channel scaled by one random factor within ±amount.</summary>
    public static Vector4 Jitter(Vector4 color, Random rng, float amount)
    {
        // NextDouble lies in [0, 1), so with amount 0.12 a draw of 0 gives a factor of 0.88, and
        // 0.5 gives 1. The draw also shifts whatever the same generator yields next.
        float f = 1f + ((float)rng.NextDouble() * 2f - 1f) * amount;
        // Sharing one factor keeps the hue and changes only brightness, until a channel hits the
        // clamp: Snow's blue 0.97 times 1.1 is 1.067 and stops at 1. Alpha is not scaled.
        return new Vector4(Math.Clamp(color.X * f, 0f, 1f), Math.Clamp(color.Y * f, 0f, 1f),
            Math.Clamp(color.Z * f, 0f, 1f), color.W);
    }

    /// <summary>
    /// Clamping t stops the blend at the end colours: -0.5 gives a, 2 gives b. Alpha blends like
    /// the other channels.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
