using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Stadium;
using Zelvaran.World.Town;
using Zelvaran.World.Zones;

namespace Zelvaran.Scenes;

/// <summary>The stadium's music and light: one networked object at the stadium's origin with the music, the venue
/// ambience and the light show; the speakers' source over the DJ stand, the desk's five buttons, the music boards
/// on the west end wall and above the desk, six roof spots aimed at the pitch, eight LED strips along the pitch
/// boards and the four mast lamps. Every lamp here shines only while the camera is within 60 m of the stadium.</summary>
public static class WorldNewStadium
{
    public const string MusicName = "StadiumMusic";
    public const string SpeakersName = "StadiumSpeakers";
    public const string ButtonPrefix = "StadiumButton_";
    public const string BoardPrefix = "MusicBoard_";
    public const string StripPrefix = "LedStrip_";
    public const string SpotPrefix = "StadiumSpot_";
    public const string MastLampPrefix = "MastLamp_";
    public const float LampReach = 60f;

    public static readonly Vector3 SpeakersPosition = new(-243f, 3f, 40f);
    public const float ButtonX = -245.05f;
    public const float ButtonY = 1.1f;
    /// <summary>On the dark board of the west end wall (its face at x −287.3), which stands behind the point
    /// (−276, 6, 40) that the town's plan names for it.</summary>
    public static readonly Vector3 WestBoardPosition = new(-287.25f, 6f, 40f);
    public static readonly Vector3 DeskBoardPosition = new(-241.42f, 4.5f, 40f);

    public static IReadOnlyList<StadiumAction> DeskOrder { get; } = new[]
    {
        StadiumAction.PlayPause, StadiumAction.Next, StadiumAction.Previous, StadiumAction.VolumeUp, StadiumAction.VolumeDown,
    };

    private static readonly Color ButtonColor = new(0.2f, 0.7f, 0.95f);
    private static readonly Color BoardColor = new(0.55f, 0.95f, 1f);
    private static readonly Color SpotColor = new(1f, 1f, 1f);
    private static readonly Color MastColor = new(1f, 0.96f, 0.88f);

    public static StadiumMusic Build(TownSceneBuilder town)
    {
        var root = GameObject.Find(StadiumBuilder.RootName)?.Transform
                   ?? throw new InvalidOperationException("The stadium's root is missing.");
        return Build(root, new StadiumConfig());
    }

    public static StadiumMusic Build(Transform root, StadiumConfig config)
    {
        var go = new GameObject(MusicName);
        go.Transform.SetParent(root, false);
        go.AddComponent<NetworkObject>();

        var speakers = new GameObject(SpeakersName);
        speakers.Transform.SetParent(go.Transform, false);
        speakers.Transform.Position = SpeakersPosition;
        var audio = speakers.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var boards = new[]
        {
            Board(go.Transform, BoardPrefix + "West", WestBoardPosition, -90f, new Vector2(5.6f, 2.6f), 3.2f),
            Board(go.Transform, BoardPrefix + "Desk", DeskBoardPosition, 90f, new Vector2(7.4f, 2.6f), 3.2f),
        };
        var music = go.AddComponent<StadiumMusic>();
        music.Configure(config, audio, boards);
        go.AddComponent<VenueAmbience>();

        for (int i = 0; i < DeskOrder.Count; i++) Button(go.Transform, music, DeskOrder[i], new Vector3(ButtonX, ButtonY, 38f + i));

        var (spots, strips, house) = Lamps(root, go.Transform);
        go.AddComponent<StadiumLightShow>().Configure(music, spots, strips, house, BeamMaterial());
        return music;
    }

    /// <summary>The beams' see-through glow, added over what lies behind them.</summary>
    public static Material BeamMaterial() => new(Shader.Additive, "StadiumBeam") { Color = Color.White };

    private static WorldText Board(Transform parent, string name, Vector3 position, float yaw, Vector2 size, float fontSize)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = MathEx.FromEuler(0f, yaw, 0f);
        var text = go.AddComponent<WorldText>();
        text.RectSize = size;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = true;
        text.Color = BoardColor;
        return text;
    }

    /// <summary>A lit cap on the desk's front face, turned to the player at the desk.</summary>
    private static StadiumButton Button(Transform parent, StadiumMusic music, StadiumAction action, Vector3 position)
    {
        var material = new Material(Shader.Lit, "StadiumButton") { Color = ButtonColor, EmissionColor = ButtonColor * 0.35f };
        var cap = Primitives.Create(PrimitiveType.Cube, material, ButtonPrefix + action);
        cap.Transform.SetParent(parent, false);
        cap.Transform.Position = position;
        cap.Transform.LocalScale = new Vector3(0.12f, 0.3f, 0.3f);
        cap.AddComponent<BoxCollider>();
        var button = cap.AddComponent<StadiumButton>();
        button.Configure(music, action);
        cap.AddComponent<InteractableHighlight>().Renderers.Add(cap.GetComponent<MeshRenderer>()!);
        return button;
    }

    /// <summary>The roof spots at their markers aimed at the pitch, the strips along the pitch boards and the mast
    /// lamps; all of them sleep while the camera is further than 60 m from the stadium.</summary>
    private static (Light[] Spots, Renderer[] Strips, Light[] House) Lamps(Transform root, Transform music)
    {
        var spots = new List<Light>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            var marker = root.GetChild(i);
            if (!marker.GameObject.Name.StartsWith("RoofSpot_", StringComparison.Ordinal)) continue;
            var go = new GameObject(SpotPrefix + marker.GameObject.Name["RoofSpot_".Length..]);
            go.Transform.SetParent(music, false);
            go.Transform.Position = marker.Position;
            var aim = root.Position + new Vector3((marker.Position.X - root.Position.X) * 0.5f, 0f, 0f) - marker.Position;
            go.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(aim), Vector3.UnitY);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = SpotColor;
            light.Intensity = 0f;
            light.Range = 30f;
            light.SpotAngle = 30f;
            spots.Add(light);
        }
        var stripMaterial = new Material(Shader.Unlit, "LedStrip") { Color = Color.White };
        var strips = new List<Renderer>();
        int n = 0;
        foreach (float z in new[] { -9.1f, 9.1f })
        {
            foreach (float x in new[] { -10.5f, -5.5f, 5.5f, 10.5f })
            {
                var strip = Primitives.Create(PrimitiveType.Cube, stripMaterial, StripPrefix + n++);
                var collider = strip.GetComponent<Collider>();
                if (collider != null) EngineObject.Destroy(collider);
                strip.Transform.SetParent(music, false);
                strip.Transform.LocalPosition = new Vector3(x, 0.95f, z + (z < 0 ? -0.09f : 0.09f));
                strip.Transform.LocalScale = new Vector3(3.6f, 0.12f, 0.03f);
                var renderer = strip.GetComponent<MeshRenderer>()!;
                renderer.ShadowCasting = ShadowCastingMode.Off;
                strips.Add(renderer);
            }
        }
        var house = new List<Light>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            var marker = root.GetChild(i);
            if (!marker.GameObject.Name.StartsWith("Mast_", StringComparison.Ordinal)) continue;
            var go = new GameObject(MastLampPrefix + marker.GameObject.Name["Mast_".Length..]);
            go.Transform.SetParent(music, false);
            go.Transform.Position = marker.Position + new Vector3(0f, 0.3f, 0f);
            go.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(root.Position - go.Transform.Position), Vector3.UnitY);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = MastColor;
            light.Intensity = 2.2f;
            light.Range = 60f;
            light.SpotAngle = 70f;
            house.Add(light);
        }
        var room = new Bounds(root.Position + new Vector3(0f, 10f, 0f), new Vector3(56f + 2f * LampReach, 80f, 44f + 2f * LampReach));
        music.GameObject.AddComponent<IndoorLights>().Watch(room, music);
        return (spots.ToArray(), strips.ToArray(), house.ToArray());
    }
}
