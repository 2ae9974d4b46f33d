using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Video;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The cinema hall's screen: the hall root, the networked screen object with its player and sound, the
/// prepared screen quad with its frame and masking, the label and the now-playing sign over the foyer doors.
/// The seats and the hall lamps keep their places free.</summary>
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

    public static CinemaScreen Build(TownSceneBuilder town) => Build(town.Group(TownGroups.Buildings).Transform, new CinemaConfig());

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
