using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Stroke = Zelvaran.Player.MobileControlSymbols.Stroke;

namespace Zelvaran.Player;

/// <summary>Button images drawn in code in one style (a brushed steel disc with an engraved symbol), registered
/// in the resources under "UI/MetalIcons/" for the symbols that have no stroke drawing of their own and for those
/// other screens share. An image someone else registered first is kept.</summary>
public static class MetalIcons
{
    public const string Root = "UI/MetalIcons/";
    public const int Size = 128;

    /// <summary>The images made here, by resource name.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "Punch", "Knife", "More", "Throw", "Exit", "Fishing", "Film", "Paste", "Stand", "Volume" };

    private const float SymbolScale = 0.56f;

    /// <summary>Registers every missing image; a registered image whose texture was freed is made again.</summary>
    public static void EnsureRegistered()
    {
        foreach (var name in Names)
        {
            var existing = Resources.Load<Sprite>(Root + name);
            if (existing != null && !existing.Texture.IsDestroyed) continue;
            Resources.Register(Root + name, Make(name, StrokesOf(name)));
        }
    }

    public static IReadOnlyList<Stroke> StrokesOf(string name) => name switch
    {
        "Punch" => Fist,
        "Knife" => Blade,
        "More" => Dots,
        "Throw" => MobileControlSymbols.Strokes(MobileControlGraphic.Symbol.Throw),
        "Exit" => MobileControlSymbols.Strokes(MobileControlGraphic.Symbol.Exit),
        "Fishing" => Rod,
        "Film" => FilmStrip,
        "Paste" => Board,
        "Stand" => Rising,
        "Volume" => Speaker,
        _ => Array.Empty<Stroke>(),
    };

    // A fist seen from the front: the knuckles' outline, three finger gaps and the thumb folded across.
    private static readonly Stroke[] Fist = Chain(0.1f,
            (-0.35f, -0.75f), (-0.35f, -0.45f), (-0.6f, -0.2f), (-0.6f, 0.35f), (-0.45f, 0.5f), (0.45f, 0.5f),
            (0.6f, 0.35f), (0.6f, -0.2f), (0.35f, -0.45f), (0.35f, -0.75f))
        .Concat(new[]
        {
            L(-0.3f, 0.5f, -0.3f, 0.18f, 0.1f), L(0f, 0.5f, 0f, 0.18f, 0.1f), L(0.3f, 0.5f, 0.3f, 0.18f, 0.1f),
            L(-0.6f, 0.18f, 0.6f, 0.18f, 0.1f), L(-0.6f, -0.05f, 0.05f, -0.05f, 0.1f), L(0.05f, -0.05f, 0.22f, 0.18f, 0.1f),
        }).ToArray();

    // A blade pointing up and right with a guard and a grip.
    private static readonly Stroke[] Blade =
    {
        L(-0.2f, -0.2f, 0.7f, 0.7f, 0.1f), L(-0.05f, -0.35f, 0.7f, 0.7f, 0.1f),
        L(-0.4f, -0.1f, 0.05f, -0.55f, 0.12f), L(-0.25f, -0.4f, -0.7f, -0.85f, 0.18f),
    };

    // A rod rising to the right with its reel at the grip, the line hanging from the tip to a hook.
    private static readonly Stroke[] Rod = new[]
        {
            L(-0.75f, -0.7f, 0.55f, 0.75f, 0.12f), L(-0.5f, -0.55f, -0.35f, -0.4f, 0.26f), L(0.55f, 0.75f, 0.55f, -0.25f, 0.05f),
        }
        .Concat(Chain(0.09f, (0.55f, -0.25f), (0.55f, -0.6f), (0.42f, -0.72f), (0.28f, -0.62f), (0.28f, -0.5f)))
        .ToArray();

    // A strip of film: its edges, two frames and the sprocket holes along both sides.
    private static readonly Stroke[] FilmStrip = Chain(0.1f, (-0.55f, -0.8f), (-0.55f, 0.8f))
        .Concat(Chain(0.1f, (0.55f, -0.8f), (0.55f, 0.8f)))
        .Concat(new[]
        {
            L(-0.3f, 0.05f, 0.3f, 0.05f, 0.08f), L(-0.3f, 0.65f, 0.3f, 0.65f, 0.08f), L(-0.3f, -0.55f, 0.3f, -0.55f, 0.08f),
            L(-0.3f, 0.05f, -0.3f, 0.65f, 0.08f), L(0.3f, 0.05f, 0.3f, 0.65f, 0.08f),
            L(-0.3f, -0.55f, -0.3f, -0.05f, 0.08f), L(0.3f, -0.55f, 0.3f, -0.05f, 0.08f),
        })
        .Concat(new[] { -0.6f, -0.2f, 0.2f, 0.6f }.SelectMany(y => new[] { L(-0.43f, y, -0.43f, y, 0.1f), L(0.43f, y, 0.43f, y, 0.1f) }))
        .ToArray();

    // A clipboard: the board, the clip at its top and two written lines.
    private static readonly Stroke[] Board = Chain(0.1f, (-0.2f, 0.7f), (-0.5f, 0.7f), (-0.5f, -0.8f), (0.5f, -0.8f), (0.5f, 0.7f), (0.2f, 0.7f))
        .Concat(new[]
        {
            L(-0.22f, 0.82f, 0.22f, 0.82f, 0.16f), L(-0.25f, 0.25f, 0.25f, 0.25f, 0.08f), L(-0.25f, -0.05f, 0.25f, -0.05f, 0.08f),
            L(-0.25f, -0.35f, 0.1f, -0.35f, 0.08f),
        })
        .ToArray();

    // A figure getting up beside an arrow pointing up.
    private static readonly Stroke[] Rising =
    {
        L(-0.25f, 0.55f, -0.25f, 0.55f, 0.3f), L(-0.25f, 0.3f, -0.25f, -0.25f, 0.14f), L(-0.25f, -0.25f, -0.5f, -0.8f, 0.12f),
        L(-0.25f, -0.25f, 0f, -0.8f, 0.12f), L(-0.25f, 0.15f, -0.55f, -0.15f, 0.1f), L(-0.25f, 0.15f, 0.05f, -0.15f, 0.1f),
        L(0.5f, -0.7f, 0.5f, 0.6f, 0.12f), L(0.5f, 0.65f, 0.25f, 0.35f, 0.12f), L(0.5f, 0.65f, 0.75f, 0.35f, 0.12f),
    };

    // A loudspeaker with two sound waves.
    private static readonly Stroke[] Speaker = Chain(0.1f, (-0.75f, -0.2f), (-0.75f, 0.2f), (-0.45f, 0.2f), (-0.1f, 0.55f), (-0.1f, -0.55f), (-0.45f, -0.2f), (-0.75f, -0.2f))
        .Concat(Chain(0.09f, (0.15f, 0.25f), (0.25f, 0.12f), (0.28f, 0f), (0.25f, -0.12f), (0.15f, -0.25f)))
        .Concat(Chain(0.09f, (0.35f, 0.5f), (0.5f, 0.28f), (0.55f, 0f), (0.5f, -0.28f), (0.35f, -0.5f)))
        .ToArray();

    private static readonly Stroke[] Dots =
    {
        L(-0.5f, 0f, -0.5f, 0f, 0.26f), L(0f, 0f, 0f, 0f, 0.26f), L(0.5f, 0f, 0.5f, 0f, 0.26f),
    };

    private static IEnumerable<Stroke> Chain(float width, params (float X, float Y)[] points)
    {
        for (int i = 1; i < points.Length; i++)
            yield return L(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, width);
    }

    private static Stroke L(float ax, float ay, float bx, float by, float w) => new(new Vector2(ax, ay), new Vector2(bx, by), w);

    /// <summary>The image: steel lit from the top left, a dark rim, the strokes engraved with a light lower edge.</summary>
    public static Sprite Make(string name, IReadOnlyList<Stroke> strokes)
    {
        var texture = new Texture2D(Size, Size, "MetalIcon " + name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[Size * Size];
        float half = Size * 0.5f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            float r = p.Length();
            float disc = Math.Clamp(63f - r, 0f, 1f);
            float light = Math.Clamp(0.62f + (p.Y - p.X) / Size * 0.45f, 0f, 1f);
            float grain = 0.025f * MathF.Sin(p.Y * 1.7f + MathF.Sin(p.X * 0.3f));
            var steel = new Color(0.34f + 0.5f * light + grain, 0.36f + 0.5f * light + grain, 0.41f + 0.5f * light + grain, disc);
            float rim = Math.Clamp(r - 56f, 0f, 1f);
            var c = Color.Lerp(steel, new Color(0.12f, 0.13f, 0.16f, disc), rim * 0.85f);
            var unit = p / (half * SymbolScale);
            float ink = Coverage(strokes, unit, half * SymbolScale);
            float edge = Coverage(strokes, unit - new Vector2(0f, 2f / (half * SymbolScale)), half * SymbolScale);
            c = Color.Lerp(c, new Color(0.96f, 0.97f, 1f, disc), Math.Max(0f, edge - ink) * 0.7f);
            c = Color.Lerp(c, new Color(0.1f, 0.11f, 0.14f, disc), ink);
            pixels[y * Size + x] = c;
        }
        texture.SetPixels(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        sprite.Name = name;
        return sprite;
    }

    private static float Coverage(IReadOnlyList<Stroke> strokes, Vector2 p, float pixelsPerUnit)
    {
        float best = 0f;
        for (int i = 0; i < strokes.Count; i++)
        {
            var s = strokes[i];
            float d = DistanceToSegment(p, s.From, s.To) * pixelsPerUnit;
            best = Math.Max(best, Math.Clamp(s.Width * 0.5f * pixelsPerUnit - d + 0.5f, 0f, 1f));
        }
        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
