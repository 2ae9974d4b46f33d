using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Video;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.World.Town;
using Zelvaran.World.Zones;

namespace Zelvaran.Scenes;

/// <summary>The cinema hall: the hall root, the networked screen object with its player and sound, the prepared
/// screen quad with its frame and masking, the label and the now-playing sign over the foyer doors; then the
/// hall's lining, rows and aisles, the fifty seats as one networked seating area, the viewers' reactions and the
/// hall's and foyer's lamps, lit only while the camera is inside the cinema.</summary>
public static class WorldNewCinema
{
    public const string HallName = "CinemaHall";
    public const string ScreenObjectName = "CinemaGameplay";
    public const string LabelName = "ScreenLabel";
    public const string FrameName = "ScreenFrame_Main";
    public const string MaskingLeftName = "Screen_Masking_L";
    public const string MaskingRightName = "Screen_Masking_R";

    public static readonly Vector3 HallPosition = new(-110f, 0f, 146f);
    public const float HallYaw = 180f;
    public static readonly Vector3 ScreenLocalPosition = new(0f, 5.125f, -9.8f);
    public static readonly Vector3 ScreenLocalScale = new(12f, 6.75f, 1f);
    public static readonly Vector3 NowPlayingPosition = new(-110f, 3.5f, 134.5f);

    private static readonly Color FrameColor = new(0.05f, 0.05f, 0.06f, 1f);
    private static readonly Color MaskingColor = new(0.02f, 0.02f, 0.02f, 1f);

    public const string SeatsName = "CinemaSeats";
    public const string SeatNamePrefix = "CinemaSeat_";
    public const string LampsName = "CinemaLamps";
    public const string HallLampName = "CinemaInteriorLight";
    public const string FoyerLampName = "Light";
    public const float SitHeight = 0.95f;
    public const float ExitDistance = 0.6f;

    private static readonly Color LampColor = new(1f, 0.86f, 0.68f);

    /// <summary>The town's hall: this renderer's lamps add their colour times their intensity, so the two fill lights
    /// over the seats are set to a gentle 0.6 rather than the lux-like default, which would wash the hall out.</summary>
    public const float TownSeatFillIntensity = 0.6f;

    /// <summary>The ceiling lamps, which light the rows from 9.5 m up until a film dims them.</summary>
    public const float HallLampIntensity = 2.4f;

    public static CinemaScreen Build(TownSceneBuilder town)
    {
        var screen = Build(town.Group(TownGroups.Buildings).Transform, new CinemaConfig(seatFillIntensity: TownSeatFillIntensity));
        Furnish(town, screen);
        return screen;
    }

    /// <summary>The hall around a built screen: its art, its seats, the reactions on the screen object and the lamps.</summary>
    public static SeatingArea Furnish(TownSceneBuilder town, CinemaScreen screen)
    {
        var hall = screen.Transform.Parent ?? screen.Transform;
        town.AddStructure(CinemaHallInterior.Build(), hall);
        var seats = Seats(hall);
        var picture = screen.Transform.Find(CinemaScreenSurface.PreparedScreenName);
        var reactions = screen.GameObject.AddComponent<CinemaReactions>();
        reactions.Configure(seats, picture, TomatoMaterial(), SplatMaterial());
        screen.GameObject.AddComponent<CinemaSeatControls>().Configure(screen, seats, reactions);
        Lamps(hall);
        return seats;
    }

    /// <summary>Fifty seats in five raked rows of ten, facing the screen; each seat's pad answers the aim.</summary>
    public static SeatingArea Seats(Transform hall)
    {
        var go = new GameObject(SeatsName);
        go.Transform.SetParent(hall, false);
        go.AddComponent<NetworkObject>();
        var area = go.AddComponent<SeatingArea>();
        int index = 0;
        for (int row = 0; row < CinemaHallInterior.Rows; row++)
        {
            float floor = CinemaHallInterior.RowFloor(row), z = CinemaHallInterior.RowZ(row);
            for (int k = 0; k < CinemaHallInterior.SeatsPerRow; k++)
            {
                var spot = new GameObject(SeatNamePrefix + index);
                spot.Transform.SetParent(go.Transform, false);
                spot.Transform.LocalPosition = new Vector3(CinemaHallInterior.SeatX(k), floor + 0.52f, z);
                // The seat's +z faces the screen, which stands at the hall's −z.
                spot.Transform.LocalRotation = MathEx.FromEuler(0f, 180f, 0f);
                spot.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.06f, 0.55f);
                var sit = Child(spot.Transform, "SitPoint", new Vector3(0f, SitHeight - 0.52f, 0f));
                var exit = Child(spot.Transform, "ExitPoint", new Vector3(0f, 1f - 0.52f, ExitDistance));
                spot.AddComponent<SeatSpot>().Configure(area, index, sit, exit);
                index++;
            }
        }
        area.CollectSpots();
        return area;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>Six ceiling lamps over the seats and two in the foyer, on only while the camera is in the cinema.</summary>
    private static void Lamps(Transform hall)
    {
        var root = new GameObject(LampsName);
        root.Transform.SetParent(hall, false);
        foreach (float z in CinemaHallInterior.SconceZ)
        {
            foreach (float x in new[] { -6f, 6f }) Lamp(root.Transform, HallLampName, new Vector3(x, 9.5f, z), HallLampIntensity, 16f);
        }
        foreach (float x in new[] { -6f, 6f }) Lamp(root.Transform, FoyerLampName, new Vector3(x, 3.6f, 16f), 1.4f, 10f);
        var shell = TownLayout.Cinema;
        var room = Bounds.FromMinMax(shell.Center - new Vector3(shell.Size.X / 2f, 1f, shell.Size.Z / 2f),
            shell.Center + new Vector3(shell.Size.X / 2f, shell.Size.Y + 1f, shell.Size.Z / 2f));
        hall.GameObject.AddComponent<IndoorLights>().Watch(room, hall);
    }

    private static void Lamp(Transform parent, string name, Vector3 local, float intensity, float range)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = LampColor;
        light.Intensity = intensity;
        light.Range = range;
    }

    public static Material TomatoMaterial() => new(Shader.Lit, "Tomato") { Color = new Color(0.85f, 0.12f, 0.08f) };

    /// <summary>A red blob with ragged edges on a clear ground, drawn see-through so that it can fade.</summary>
    public static Material SplatMaterial()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "TomatoSplat") { WrapMode = TextureWrapMode.Clamp };
        var random = new Random(38);
        var lobes = new float[7];
        for (int i = 0; i < lobes.Length; i++) lobes[i] = (float)random.NextDouble();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float angle = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
                float edge = 0.55f;
                for (int i = 0; i < lobes.Length; i++) edge += 0.07f * MathF.Sin(angle * (i + 2) + lobes[i] * 6.283f);
                float alpha = Math.Clamp((edge - r) * 12f, 0f, 1f);
                float shade = 0.75f + 0.25f * MathF.Sin(u * 9f + v * 7f);
                texture.SetPixel(x, y, new Color(0.75f * shade, 0.06f, 0.04f, alpha));
            }
        }
        texture.Apply();
        return new Material(Shader.Sprite, "TomatoSplat") { Color = Color.White, MainTexture = texture };
    }

    public static CinemaScreen Build(Transform? parent, CinemaConfig config)
    {
        var hall = new GameObject(HallName);
        if (parent != null) hall.Transform.SetParent(parent, false);
        hall.Transform.Position = HallPosition;
        hall.Transform.Rotation = MathEx.FromEuler(0f, HallYaw, 0f);

        var screenObject = new GameObject(ScreenObjectName);
        screenObject.Transform.SetParent(hall.Transform, false);
        screenObject.AddComponent<NetworkObject>();

        // The quad's forward points into the north wall; the audience sees it from the -forward side.
        var quad = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit, "CinemaScreen") { Color = Color.White }, CinemaScreenSurface.PreparedScreenName);
        quad.Transform.SetParent(screenObject.Transform, false);
        quad.Transform.LocalPosition = ScreenLocalPosition;
        quad.Transform.LocalRotation = MathEx.FromEuler(0f, 180f, 0f);
        quad.Transform.LocalScale = ScreenLocalScale;
        RemoveCollider(quad);

        Box(screenObject.Transform, FrameName, ScreenLocalPosition + new Vector3(0f, 0f, -0.08f), new Vector3(12.6f, 7.3f, 0.1f), FrameColor);
        Box(screenObject.Transform, MaskingLeftName, ScreenLocalPosition + new Vector3(-6.8f, 0f, -0.05f), new Vector3(1f, 6.75f, 0.06f), MaskingColor);
        Box(screenObject.Transform, MaskingRightName, ScreenLocalPosition + new Vector3(6.8f, 0f, -0.05f), new Vector3(1f, 6.75f, 0.06f), MaskingColor);

        var labelObject = new GameObject(LabelName);
        labelObject.Transform.SetParent(screenObject.Transform, false);
        var label = labelObject.AddComponent<WorldText>();
        label.RectSize = new Vector2(8.4f, 3f);

        var nowPlaying = new GameObject(CinemaScreen.NowPlayingName);
        nowPlaying.Transform.SetParent(screenObject.Transform, false);
        nowPlaying.Transform.Position = NowPlayingPosition;
        nowPlaying.Transform.Rotation = Quaternion.Identity;
        var nowText = nowPlaying.AddComponent<WorldText>();
        nowText.FontSize = 3f;
        nowText.RectSize = new Vector2(10f, 1.2f);
        nowText.Alignment = TextAnchor.MiddleCenter;
        nowText.RichText = true;
        nowText.Color = new Color(0.95f, 0.72f, 0.23f, 1f);

        var video = screenObject.AddComponent<VideoPlayer>();
        var audio = screenObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var screen = screenObject.AddComponent<CinemaScreen>();
        screen.Configure(config, video, audio, quad.GetComponent<MeshRenderer>(), label);
        // After the screen, so that the screen keeps its place among the object's networked parts.
        screenObject.AddComponent<FilmTransfer>().Configure(config);
        return screen;
    }

    private static void Box(Transform parent, string name, Vector3 position, Vector3 scale, Color color)
    {
        var box = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, name) { Color = color }, name);
        box.Transform.SetParent(parent, false);
        box.Transform.LocalPosition = position;
        box.Transform.LocalScale = scale;
        RemoveCollider(box);
    }

    private static void RemoveCollider(GameObject go)
    {
        var collider = go.GetComponent<Collider>();
        if (collider != null) EngineObject.Destroy(collider);
    }
}
