/*
 * Builds the quiz studio's props in code and wires them to the quiz activity when the scene has
 * one. The town-facing Build adds the static interior, finds the activity by object name and calls
 * the second Build, which makes one props root and passes it, with a shared material cache,
 * through the helpers for podiums, hatches, screen, media wall, lectern, desk, stage rig, light
 * strips and lamps. The pieces those helpers return are kept until the end, because the activity's
 * components are configured only after the whole set stands. With no activity the props are still
 * built, and the result still lists them. Positions come partly from StudioInterior and partly
 * from the constants here, so the two have to agree.
 */
using System.Numerics;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.World.Markers;
using Zelvaran.World.Zones;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The quiz studio inside the TV Centre: the standing stage and cladding (its three audience benches are
/// the town's, seated by <see cref="WorldNewSeats"/>), six
/// podiums with plates and buzzers over their closed hatches, the screen, the presenter's lectern, the host's
/// desk with the mode and pack buttons, and the studio lamps. The props are handed to the studio's
/// <see cref="QuizActivity"/> when the scene has one. East of the screen hangs the media wall: the question's
/// picture on an unlit surface in a frame, with the studio's speaker for its sound beside it.</summary>
public static class WorldNewStudio
{
    /// <summary>
    /// Build finds the activity by this exact object name, so the scene object has to carry the
    /// same prefix and id or the studio is built unwired.
    /// </summary>
    public const string ActivityObjectName = "Activity_" + QuizActivity.ActivityId;
    public const string PropsName = "QuizStudioProps";
    public const string ScreenName = "QuizScreen";
    public const string PodiumPrefix = "Podium_";
    public const string HatchPrefix = "Hatch_";
    public const string BuzzerName = "Buzzer";
    public const string PlateName = "Plate";
    public const string LecternName = "Lectern";
    public const string PresenterPointName = "PresenterPoint";
    public const string DeskName = "QuizDesk";
    public const string ModeButtonName = "ModeButton";
    public const string PackButtonName = "PackButton";
    public const string LightsName = "StudioLights";
    public const string MediaSurfaceName = "QuizMediaSurface";
    public const string MediaSpeakerName = "QuizMediaSpeaker";

    /// <summary>The media wall's centre (facing south, on the north wall's face) and size.</summary>
    public static readonly Vector3 MediaCenter = new(-28f, 5.5f, 81.55f);
    /// <summary>
    /// MediaWall derives the backing, the frame and the speaker's height from this size and
    /// MediaCenter, so changing either moves all of them together.
    /// </summary>
    public static readonly Vector2 MediaSize = new(8f, 4.5f);

    /// <summary>The speaker reaches the back bench (z 60.5, some 21 m away) at a good level.</summary>
    public const float SpeakerMinDistance = 10f;
    public const float SpeakerMaxDistance = 60f;

    /// <summary>The desk's three labels follow the language.</summary>
    public const int LocalizedLabels = 3;

    /// <summary>
    /// Stands at y 0, not at stage height; Lectern adds StageTop to the height of each part
    /// instead. The presenter's place is 0.5 m further east on the same z and shares the yaw, so
    /// the presenter looks the same way as the lectern.
    /// </summary>
    public static readonly Vector3 LecternPosition = new(-27.5f, 0f, 71f);
    public static readonly Vector3 PresenterPosition = new(-27f, 2f, 71f);
    public const float PresenterYaw = 270f;
    /// <summary>
    /// The x shared by the desk's buttons, 0.2 m west of the desk's centre at −28.6. Their z values
    /// step by 0.6 m (73, 73.6, 74.2) and stay within the 2 m body, which runs from 72.6 to 74.6.
    /// </summary>
    public const float DeskX = -28.8f;
    public const float DeskButtonY = 1.95f;
    public const float ModeButtonZ = 73f;
    public const float PackButtonZ = 73.6f;

    /// <summary>Where the stage traps' button sits on the desk.</summary>
    public const float TrapsButtonZ = 74.2f;
    public const string TrapsButtonName = "TrapsButton";
    public const string StageTopName = "StageTop";
    public const string FanName = "StageFan";
    public const string FanRotorName = "Rotor";
    public const string ConfettiName = "Confetti";

    /// <summary>The fan's rotor over the stage (the fan stays hidden) and the confetti emitter's rest point.</summary>
    public static readonly Vector3 FanPosition = new(-40f, 6.5f, 69f);

    private static readonly Color PodiumBlue = new(0.10f, 0.16f, 0.42f);
    private static readonly Color PodiumTop = new(0.06f, 0.06f, 0.08f);
    private static readonly Color Gold = new(0.95f, 0.70f, 0.22f);
    private static readonly Color Cyan = new(0.25f, 0.85f, 1f);
    private static readonly Color Magenta = new(1f, 0.25f, 0.75f);
    private static readonly Color ScreenGlass = new(0.02f, 0.035f, 0.10f);
    private static readonly Color ScreenInk = new(0.97f, 0.95f, 0.88f);
    private static readonly Color Steel = new(0.34f, 0.35f, 0.37f);

    /// <summary>
    /// Adds the interior to the town, then looks for the activity by name. A missing object or a
    /// missing QuizActivity on it both give null, which the other overload accepts.
    /// </summary>
    public static QuizStudioParts Build(TownSceneBuilder town)
    {
        town.AddStructure(StudioInterior.Build());
        var buildings = town.Group(TownGroups.Buildings).Transform;
        var activity = GameObject.Find(ActivityObjectName)?.GetComponent<QuizActivity>();
        return Build(buildings, activity);
    }

    /// <summary>The studio's props under <paramref name="parent"/>, wired to <paramref name="activity"/> when given.</summary>
    public static QuizStudioParts Build(Transform? parent, QuizActivity? activity)
    {
        // A fresh root is made on each call, so building twice gives two sets of props. Parenting
        // with false keeps the root's local pose, which is untransformed, under the given parent.
        var root = new GameObject(PropsName);
        if (parent != null) root.Transform.SetParent(parent, false);
        // The cache lives for this one call: props within a build share materials, while another
        // build makes its own.
        var mats = new Materials();

        // The three arrays share one index: entry i is the podium, the buzzer and the hatch at
        // PodiumX(i). Consumers are given them as separate arrays, so the order must stay the same
        // in all of them.
        var podiums = new QuizPodium[StudioInterior.Podiums];
        var buzzers = new QuizBuzzer[StudioInterior.Podiums];
        var hatches = new Collider[StudioInterior.Podiums];
        for (int i = 0; i < podiums.Length; i++)
        {
            (podiums[i], buzzers[i]) = Podium(root.Transform, i, mats, activity);
            hatches[i] = Hatch(root.Transform, i, mats);
        }
        var screen = Screen(root.Transform, mats);
        var (surface, speaker) = MediaWall(root.Transform, mats);
        // Passes on the activity's own presenter point if it has one. The transform that comes
        // back, either that one or a new one, is what both ConfigureStudio and the returned parts
        // receive.
        var presenter = Lectern(root.Transform, mats, activity?.PresenterPoint);
        var (mode, pack) = Desk(root.Transform, mats, activity);
        var (stageTop, fan, rotor, confetti) = StageRig(root.Transform, mats);
        // Created here and not in Desk because its Configure needs the QuizTraps component, which
        // exists only once an activity is known. Without an activity the button stands on the desk
        // unconfigured, whereas the buzzers and the mode and pack buttons have their Configure
        // called even with null.
        var trapsButton = DeskButton(root.Transform, TrapsButtonName, TrapsButtonZ, new Color(0.9f, 0.2f, 0.25f),
            "quiz.button.traps_short", mats).AddComponent<QuizTrapsButton>();
        Glow(root.Transform, mats);
        Lamps(root.Transform);

        if (activity != null)
        {
            // From here on components are reused when the activity already has them and added when
            // it does not, so a second build on the same activity points the existing ones at the
            // new props instead of stacking duplicates.
            activity.ConfigureStudio(podiums, screen, presenter);
            var media = activity.GetComponent<QuizMedia>() ?? activity.GameObject.AddComponent<QuizMedia>();
            media.Configure(activity, surface, speaker);
            (activity.GetComponent<QuizPlayerUi>() ?? activity.GameObject.AddComponent<QuizPlayerUi>()).Configure(activity);
            (activity.GetComponent<QuizPresenterUi>() ?? activity.GameObject.AddComponent<QuizPresenterUi>()).Configure(activity);
            // The traps must be fetched or added before the button's Configure, which takes them
            // as an argument. The hatches, stage top, fan, rotor and confetti are handed over only
            // here; the returned parts don't include them.
            var traps = activity.GetComponent<QuizTraps>() ?? activity.GameObject.AddComponent<QuizTraps>();
            traps.Configure(activity, new QuizTrapsConfig(), hatches, stageTop, fan, rotor, confetti);
            trapsButton.Configure(activity, traps);
            if (activity.GetComponent<QuizResultAudio>() == null) activity.GameObject.AddComponent<QuizResultAudio>();
        }
        return new QuizStudioParts(root, podiums, buzzers, screen, presenter, mode, pack);
    }

    /// <summary>
    /// Builds one podium from the floor of the stage up, in local space around its own object, and
    /// returns the two components the activity needs. The index is zero-based in the object's name
    /// and in Configure; only the printed number is one higher.
    /// </summary>
    private static (QuizPodium, QuizBuzzer) Podium(Transform parent, int index, Materials mats, QuizActivity? activity)
    {
        float x = StudioInterior.PodiumX(index);
        var go = new GameObject(PodiumPrefix + index);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(x, StudioInterior.StageTop, StudioInterior.PodiumZ);

        // The body is 1.05 high with its centre at 0.525, so its foot rests exactly on StageTop.
        // The slab above it spans 1.05 to 1.10, and the buzzer's ring and cap sit over that;
        // changing the body's height means shifting those too.
        var body = Cube(go.Transform, "Body", new Vector3(0f, 0.525f, 0f), new Vector3(1.1f, 1.05f, 0.7f), mats.Lit(PodiumBlue));
        body.AddComponent<BoxCollider>();
        Cube(go.Transform, "Top", new Vector3(0f, 1.075f, 0f), new Vector3(1.2f, 0.05f, 0.8f), mats.Lit(PodiumTop));
        // A gold band on the contestant's side and the podium's number under it.
        Cube(go.Transform, "Band", new Vector3(0f, 0.9f, -0.355f), new Vector3(1.1f, 0.06f, 0.02f), mats.Glow(Gold, 0.9f));
        var number = Text(go.Transform, "Number", new Vector3(0f, 0.5f, -0.37f), new Vector2(1f, 0.6f), 5f, Gold);
        // Index 0 prints "1" and index 5 prints "6". The invariant culture keeps the digits the
        // same whatever language the player runs.
        number.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.Bold = true;

        // The name plate stands on the top's far edge, read from the stand and the audience.
        Cube(go.Transform, "PlateBoard", new Vector3(0f, 1.4f, 0.27f), new Vector3(1.16f, 0.56f, 0.04f), mats.Lit(PodiumTop));
        Cube(go.Transform, "PlateEdge", new Vector3(0f, 1.69f, 0.27f), new Vector3(1.16f, 0.025f, 0.05f), mats.Glow(Cyan, 0.8f));
        // The text stands at z 0.245, 5 mm in front of the board's near face (0.27 minus half of
        // 0.04), so the board does not cover it. The size may shrink from 1.9 to 1 to fit a long
        // name.
        var plate = Text(go.Transform, PlateName, new Vector3(0f, 1.4f, 0.245f), new Vector2(1.08f, 0.5f), 1.9f, Color.White);
        plate.AutoSize = true;
        plate.FontSizeMin = 1f;
        plate.FontSizeMax = 1.9f;

        Cylinder(go.Transform, "BuzzerRing", new Vector3(0f, 1.11f, -0.12f), new Vector3(0.36f, 0.02f, 0.36f), mats.Lit(Steel));
        // The cap starts in the empty colour, and its renderer is passed to QuizPodium below,
        // while the buzzer component on the same object gets the podium.
        var buzzerObject = Cylinder(go.Transform, BuzzerName, new Vector3(0f, 1.15f, -0.12f), new Vector3(0.26f, 0.04f, 0.26f),
            mats.Lit(QuizColors.Empty));
        // The renderer and the collider are one object, so the aim finds the buzzer the contestant sees.
        buzzerObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var renderer = buzzerObject.GetComponent<MeshRenderer>();

        var podium = go.AddComponent<QuizPodium>();
        // The point given here has the same x and z as the centre of this index's hatch, at the
        // height of the stage top. Move one and the other has to follow.
        podium.Configure(index, new Vector3(x, StudioInterior.StageTop, StudioInterior.StandZ), plate, renderer);
        var buzzer = buzzerObject.AddComponent<QuizBuzzer>();
        buzzer.Configure(activity, podium);
        return (podium, buzzer);
    }

    /// <summary>
    /// Makes the closed cover at the contestant's place. It is 0.04 thick and centred 0.02 below
    /// StageTop, so its upper face is flush with the stage. The collider is returned because
    /// QuizTraps works on the colliders, in podium order.
    /// </summary>
    private static Collider Hatch(Transform parent, int index, Materials mats)
    {
        var go = Cube(parent, HatchPrefix + index,
            new Vector3(StudioInterior.PodiumX(index), StudioInterior.StageTop - 0.02f, StudioInterior.StandZ),
            new Vector3(StudioInterior.HatchSize, 0.04f, StudioInterior.HatchSize), mats.Lit(Steel));
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>The stage top's point, the fan over the stage (kept hidden) and the confetti emitter beside it.</summary>
    private static (Transform, GameObject, Transform, ParticleSystem) StageRig(Transform parent, Materials mats)
    {
        var top = new GameObject(StageTopName);
        top.Transform.SetParent(parent, false);
        top.Transform.Position = new Vector3(-40f, StudioInterior.StageTop, 70f);

        var fan = new GameObject(FanName);
        fan.Transform.SetParent(parent, false);
        fan.Transform.Position = FanPosition;
        Cylinder(fan.Transform, "Housing", Vector3.Zero, new Vector3(1.4f, 0.15f, 1.4f), mats.Lit(Steel));
        // The rotor is a child of the fan but is returned separately, so it can be turned without
        // turning the housing.
        var rotor = Cube(fan.Transform, FanRotorName, new Vector3(0f, -0.1f, 0f), new Vector3(1.2f, 0.03f, 0.18f), mats.Lit(PodiumTop));

        var go = new GameObject(ConfettiName);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = FanPosition;
        // A quarter turn of −90° about X takes the emitter's local +Z to world +Y, straight up.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var confetti = go.AddComponent<ParticleSystem>();
        // Stopped and cleared before the settings below, so they apply to an emitter that is not
        // running and holds no particles.
        confetti.Stop(clear: true);
        confetti.PlayOnAwake = false;
        confetti.Loop = false;
        // With a zero rate, no looping and no play on awake, the emitter releases nothing by
        // itself; a burst has to be asked for by whoever holds it. MaxParticles caps what can be
        // alive at once at 600.
        confetti.RateOverTime = 0f;
        confetti.MaxParticles = 600;
        confetti.StartLifetime = new FloatRange(3f, 4.5f);
        confetti.StartSpeed = new FloatRange(1.5f, 3.5f);
        confetti.StartSize = new FloatRange(0.05f, 0.09f);
        confetti.StartRotation = new FloatRange(0f, MathF.PI);
        confetti.GravityModifier = 0.12f;
        confetti.SimulationSpace = SimulationSpace.World;
        confetti.Shape = ParticleShape.Cone;
        confetti.ShapeAngle = 55f;
        confetti.ShapeRadius = 0.3f;
        confetti.NoiseEnabled = true;
        confetti.NoiseStrength = 0.6f;
        confetti.NoiseFrequency = 0.8f;
        // Falls back to the sprite shader when the particle shader can't be found by name, so the
        // material always has a shader.
        confetti.SharedMaterial = new Material(Shader.Find(Shader.ParticleUnlit.Name) ?? Shader.Sprite, "QuizConfetti") { Color = Color.White };
        return (top.Transform, fan, rotor.Transform, confetti);
    }

    /// <summary>
    /// Builds the glass, four frame bars and the text in front of them, and returns the text for
    /// the activity to write to. Viewers stand on the −Z side, so a larger z offset lies further
    /// back: the glass at 0.025 is behind the text at 0.
    /// </summary>
    private static WorldText Screen(Transform parent, Materials mats)
    {
        var c = StudioInterior.ScreenCenter;
        var size = StudioInterior.ScreenSize;
        Cube(parent, "ScreenGlass", c + new Vector3(0f, 0f, 0.025f), new Vector3(size.X, size.Y, 0.01f), mats.Glow(ScreenGlass, 1f));
        // Half extents of the frame, 0.3 m outside the screen area. The top and bottom bars are 2w
        // + 0.1 long and so reach w + 0.05, just past the outer edge of the side bars at w + 0.04,
        // which closes the corners.
        float w = size.X / 2f + 0.3f, h = size.Y / 2f + 0.3f;
        Cube(parent, "ScreenFrame_Top", c + new Vector3(0f, h, 0.01f), new Vector3(2f * w + 0.1f, 0.08f, 0.03f), mats.Glow(Cyan, 1f));
        Cube(parent, "ScreenFrame_Bottom", c + new Vector3(0f, -h, 0.01f), new Vector3(2f * w + 0.1f, 0.08f, 0.03f), mats.Glow(Cyan, 1f));
        Cube(parent, "ScreenFrame_West", c + new Vector3(-w, 0f, 0.01f), new Vector3(0.08f, 2f * h, 0.03f), mats.Glow(Cyan, 1f));
        Cube(parent, "ScreenFrame_East", c + new Vector3(w, 0f, 0.01f), new Vector3(0.08f, 2f * h, 0.03f), mats.Glow(Cyan, 1f));

        var go = new GameObject(ScreenName);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = c;
        go.Transform.Rotation = Quaternion.Identity;
        var text = go.AddComponent<WorldText>();
        text.RectSize = size;
        text.FontSize = 9f;
        // The text shrinks from 9 to no less than 3 to fit the screen's rectangle, with wrapping
        // on, so long questions get smaller before they run out of room.
        text.AutoSize = true;
        text.FontSizeMin = 3f;
        text.FontSizeMax = 9f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = true;
        text.WordWrap = true;
        text.Color = ScreenInk;
        text.ShadowCasting = ShadowCastingMode.Off;
        text.Text = QuizScreenText.Idle;
        return text;
    }

    /// <summary>The picture surface (hidden until a picture loads) in its frame, and the speaker beside it.</summary>
    private static (MeshRenderer, AudioSource) MediaWall(Transform parent, Materials mats)
    {
        var c = MediaCenter;
        var size = MediaSize;
        // For the 8 by 4.5 picture this gives w 4.12 and h 2.37: top and bottom bars 8.34 long,
        // side bars 4.74 high. The backing, 8.2 by 4.7, fills the gap between picture and frame.
        float w = size.X / 2f + 0.12f, h = size.Y / 2f + 0.12f;
        Cube(parent, "MediaBack", c + new Vector3(0f, 0f, 0.03f), new Vector3(size.X + 0.2f, size.Y + 0.2f, 0.02f), mats.Lit(PodiumTop));
        Cube(parent, "MediaFrame_Top", c + new Vector3(0f, h, 0.01f), new Vector3(2f * w + 0.1f, 0.08f, 0.03f), mats.Glow(Magenta, 1f));
        Cube(parent, "MediaFrame_Bottom", c + new Vector3(0f, -h, 0.01f), new Vector3(2f * w + 0.1f, 0.08f, 0.03f), mats.Glow(Magenta, 1f));
        Cube(parent, "MediaFrame_West", c + new Vector3(-w, 0f, 0.01f), new Vector3(0.08f, 2f * h, 0.03f), mats.Glow(Magenta, 1f));
        Cube(parent, "MediaFrame_East", c + new Vector3(w, 0f, 0.01f), new Vector3(0.08f, 2f * h, 0.03f), mats.Glow(Magenta, 1f));

        // A quad faces its local -Z: south, to the stage and the benches.
        var surface = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit, "QuizMedia") { Color = Color.White },
            MediaSurfaceName);
        surface.Transform.SetParent(parent, false);
        surface.Transform.Position = c;
        surface.Transform.Rotation = Quaternion.Identity;
        surface.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var renderer = surface.GetComponent<MeshRenderer>()!;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        // Only the renderer is off; the object stays active. QuizMedia receives this renderer, and
        // the surface shows nothing until it is enabled.
        renderer.Enabled = false;

        var speakerObject = new GameObject(MediaSpeakerName);
        speakerObject.Transform.SetParent(parent, false);
        // Hangs centred under the frame, at y 2.73 (5.5 − 2.37 − 0.4), and 0.2 m out from the wall
        // toward the audience.
        speakerObject.Transform.Position = c + new Vector3(0f, -h - 0.4f, -0.2f);
        var speaker = speakerObject.AddComponent<AudioSource>();
        speaker.PlayOnAwake = false;
        speaker.Loop = false;
        // Fully spatial, so loudness depends on the listener's distance, between the two limits
        // set below.
        speaker.SpatialBlend = 1f;
        speaker.MinDistance = SpeakerMinDistance;
        speaker.MaxDistance = SpeakerMaxDistance;
        return (renderer, speaker);
    }

    /// <summary>The lectern, and the presenter's place unless the runner's builder made one.</summary>
    private static Transform Lectern(Transform parent, Materials mats, Transform? existing)
    {
        var go = new GameObject(LecternName);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = LecternPosition;
        go.Transform.Rotation = MathEx.FromEuler(0f, PresenterYaw, 0f);
        // Local +Z faces the podiums (west); the presenter stands behind it on the dais.
        float top = StudioInterior.StageTop;
        // The lectern's object is at y 0, so each part adds the stage height itself. The body runs
        // from top to top + 1.1, and the band at z 0.18 sits on its front face at 0.175.
        var body = Cube(go.Transform, "Body", new Vector3(0f, top + 0.55f, 0f), new Vector3(0.8f, 1.1f, 0.35f), mats.Lit(PodiumBlue));
        body.AddComponent<BoxCollider>();
        Cube(go.Transform, "Top", new Vector3(0f, top + 1.13f, -0.03f), new Vector3(0.9f, 0.05f, 0.5f), mats.Lit(PodiumTop));
        Cube(go.Transform, "Band", new Vector3(0f, top + 0.95f, 0.18f), new Vector3(0.8f, 0.05f, 0.02f), mats.Glow(Magenta, 0.9f));

        // The check covers both null and an engine object that has been destroyed but is still
        // referenced; either way a new point is made. A living point is returned untouched,
        // wherever it stands, and PresenterPosition is then not used.
        if (existing != null && EngineObject.IsAlive(existing.GameObject)) return existing;
        var point = new GameObject(PresenterPointName);
        point.Transform.SetParent(parent, false);
        point.Transform.Position = PresenterPosition;
        point.Transform.Rotation = MathEx.FromEuler(0f, PresenterYaw, 0f);
        return point.Transform;
    }

    /// <summary>
    /// Builds the desk and two of its three buttons. The buttons are children of the props root,
    /// not of the desk, and use absolute coordinates, so moving the desk object does not carry them
    /// along.
    /// </summary>
    private static (QuizModeButton, QuizPackButton) Desk(Transform parent, Materials mats, QuizActivity? activity)
    {
        var go = new GameObject(DeskName);
        go.Transform.SetParent(parent, false);
        // Centred on the pack button, the middle one of the three.
        go.Transform.Position = new Vector3(-28.6f, StudioInterior.StageTop, PackButtonZ);
        var body = Cube(go.Transform, "Body", new Vector3(0f, 0.425f, 0f), new Vector3(0.7f, 0.85f, 2.0f), mats.Lit(PodiumTop));
        body.AddComponent<BoxCollider>();
        Cube(go.Transform, "Top", new Vector3(0f, 0.875f, 0f), new Vector3(0.8f, 0.05f, 2.1f), mats.Lit(Steel));
        Cube(go.Transform, "Band", new Vector3(-0.355f, 0.75f, 0f), new Vector3(0.02f, 0.05f, 2.0f), mats.Glow(Cyan, 0.9f));

        var modeObject = DeskButton(parent, ModeButtonName, ModeButtonZ, new Color(0.2f, 0.45f, 0.95f), "quiz.button.mode_short", mats);
        var mode = modeObject.AddComponent<QuizModeButton>();
        mode.Configure(activity);
        var packObject = DeskButton(parent, PackButtonName, PackButtonZ, new Color(0.95f, 0.6f, 0.15f), "quiz.button.pack_short", mats);
        var pack = packObject.AddComponent<QuizPackButton>();
        pack.Configure(activity);
        return (mode, pack);
    }

    /// <summary>
    /// Makes the cap, its collider, its highlight and a translated label, and leaves the action to
    /// the caller, who adds the button component to the returned object. The label is a sibling of
    /// the cap, so the cap's flattened scale does not distort the text.
    /// </summary>
    private static GameObject DeskButton(Transform parent, string name, float z, Color color, string labelKey, Materials mats)
    {
        var go = Cube(parent, name, new Vector3(DeskX, DeskButtonY, z), new Vector3(0.22f, 0.1f, 0.22f), mats.Lit(color));
        go.AddComponent<BoxCollider>();
        go.AddComponent<InteractableHighlight>();
        // The label stands behind the button, read by whoever faces the desk from the stage.
        var label = new GameObject(name + "Label");
        label.Transform.SetParent(parent, false);
        label.Transform.Position = new Vector3(DeskX + 0.3f, DeskButtonY + 0.22f, z);
        label.Transform.Rotation = MathEx.FromEuler(0f, 90f, 0f);
        var text = label.AddComponent<WorldText>();
        text.RectSize = new Vector2(0.6f, 0.2f);
        text.FontSize = 0.8f;
        text.AutoSize = true;
        text.FontSizeMin = 0.4f;
        text.FontSizeMax = 0.8f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.ShadowCasting = ShadowCastingMode.Off;
        // The caption comes only from the key; nothing here sets the text directly.
        label.AddComponent<LocalizedText>().SetKey(labelKey);
        return go;
    }

    /// <summary>Light strips: the stage's front edge, the side walls and the lamp heads under the rails.</summary>
    private static void Glow(Transform parent, Materials mats)
    {
        // The two stage strips are as wide as the stage and stand 0.02 m in front of its front
        // edge, one just below the top and one near the floor.
        float top = StudioInterior.StageTop;
        float midX = (StudioInterior.StageMinX + StudioInterior.StageMaxX) / 2f;
        float width = StudioInterior.StageMaxX - StudioInterior.StageMinX;
        Cube(parent, "StageStrip_Top", new Vector3(midX, top - 0.08f, StudioInterior.StageMinZ - 0.02f),
            new Vector3(width, 0.05f, 0.02f), mats.Glow(Cyan, 1f));
        Cube(parent, "StageStrip_Foot", new Vector3(midX, 0.08f, StudioInterior.StageMinZ - 0.02f),
            new Vector3(width, 0.04f, 0.02f), mats.Glow(Magenta, 1f));
        for (int k = 0; k < 5; k++)
        {
            // Gives z 60, 65, 70, 75 and 80. Even k is magenta and odd k cyan, so both walls run
            // magenta, cyan, magenta, cyan, magenta and match across the room.
            float z = 60f + k * 5f;
            var color = (k & 1) == 0 ? Magenta : Cyan;
            Cube(parent, "WallStrip_W" + k, new Vector3(-57.66f, 4.5f, z), new Vector3(0.03f, 7f, 0.12f), mats.Glow(color, 0.8f));
            Cube(parent, "WallStrip_E" + k, new Vector3(-22.34f, 4.5f, z), new Vector3(0.03f, 7f, 0.12f), mats.Glow(color, 0.8f));
        }
        foreach (var (at, _) in LampPlaces())
            Cylinder(parent, "LampHead", at + new Vector3(0f, 0.12f, 0f), new Vector3(0.4f, 0.1f, 0.4f), mats.Glow(new Color(1f, 0.95f, 0.8f), 1.5f));
    }

    /// <summary>The spots over the stage and the dais, with what each points at.</summary>
    private static IEnumerable<(Vector3 At, Vector3 Target)> LampPlaces()
    {
        // Read twice, by Glow for the visible lamp heads and by Lamps for the lights, so an entry
        // added here gets both. The target must differ from the position, since the direction
        // between them is normalised.
        yield return (new Vector3(-46f, 8.3f, 63f), new Vector3(-44f, 1.5f, 68f));
        yield return (new Vector3(-34f, 8.3f, 63f), new Vector3(-36f, 1.5f, 68f));
        yield return (new Vector3(-26f, 8.3f, 69f), new Vector3(-27.5f, 1.5f, 71f));
    }

    /// <summary>The studio's lamps, lit only while the camera is inside the TV Centre.</summary>
    private static void Lamps(Transform parent)
    {
        var root = new GameObject(LightsName);
        root.Transform.SetParent(parent, false);
        var warm = new Color(1f, 0.93f, 0.8f);
        int n = 0;
        var lights = new List<Light>();
        foreach (var (at, target) in LampPlaces())
            lights.Add(Lamp(root.Transform, "Spot_" + n++, LightType.Spot, at, target, warm, 3.2f, 20f, 75f));
        // The point lights pass a default target and a zero angle; Lamp reads neither unless the
        // type is Spot.
        lights.Add(Lamp(root.Transform, "ScreenWash", LightType.Point, new Vector3(-40f, 4f, 78f), default, new Color(0.45f, 0.6f, 1f), 1.2f, 12f, 0f));
        lights.Add(Lamp(root.Transform, "SideWash_W", LightType.Point, new Vector3(-55f, 6f, 70f), default, Magenta, 1.2f, 14f, 0f));
        lights.Add(Lamp(root.Transform, "SideWash_E", LightType.Point, new Vector3(-24f, 6f, 64f), default, Cyan, 1f, 12f, 0f));
        lights.Add(Lamp(root.Transform, "HouseLight", LightType.Point, new Vector3(-40f, 6f, 59f), default, new Color(1f, 0.85f, 0.65f), 1.4f, 16f, 0f));
        lights.Add(Lamp(root.Transform, "StageFill", LightType.Point, new Vector3(-40f, 4f, 64f), default, new Color(0.9f, 0.9f, 1f), 1.2f, 12f, 0f));
        var shell = TownLayout.TvCentre;
        // Center is taken as the middle in x and z but as the bottom in y: the box runs from 1 m
        // below Center.Y to 1 m above Center.Y + Size.Y. For a centre at height 0 and a size of 10
        // that is −1 to 11.
        var room = Bounds.FromMinMax(shell.Center - new Vector3(shell.Size.X / 2f, 1f, shell.Size.Z / 2f),
            shell.Center + new Vector3(shell.Size.X / 2f, shell.Size.Y + 1f, shell.Size.Z / 2f));
        root.AddComponent<IndoorLights>().Configure(room, lights);
    }

    private static Light Lamp(Transform parent, string name, LightType type, Vector3 at, Vector3 target, Color color,
        float intensity, float range, float angle)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        if (type == LightType.Spot) go.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY);
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        if (type == LightType.Spot) light.SpotAngle = angle;
        light.CastShadows = false;
        return light;
    }

    private static GameObject Cube(Transform parent, string name, Vector3 local, Vector3 scale, Material material) =>
        Shape(PrimitiveType.Cube, parent, name, local, scale, material);

    private static GameObject Cylinder(Transform parent, string name, Vector3 local, Vector3 scale, Material material) =>
        Shape(PrimitiveType.Cylinder, parent, name, local, scale, material);

    /// <summary>
    /// Sets the local position, so callers passing the props root with absolute coordinates, such
    /// as the hatches and desk buttons, land in the right place only while that root and its
    /// parents are unmoved and unrotated. Parts of a podium or the lectern use offsets from their
    /// own object.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, Transform parent, string name, Vector3 local, Vector3 scale, Material material)
    {
        var go = Primitives.Create(type, material, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Sets no rotation, so the text faces the way its parent does and is read from the parent's −Z
    /// side.
    /// </summary>
    private static WorldText Text(Transform parent, string name, Vector3 local, Vector2 rect, float size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var text = go.AddComponent<WorldText>();
        text.RectSize = rect;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = true;
        text.Color = color;
        text.ShadowCasting = ShadowCastingMode.Off;
        return text;
    }

    /// <summary>One shared material per colour, lit or glowing.</summary>
    private sealed class Materials
    {
        /// <summary>
        /// Keyed by colour and strength together, so one colour at several strengths takes several
        /// materials: cyan at 0.8, 0.9 and 1 makes three. Strength 0 means lit without glow.
        /// </summary>
        private readonly Dictionary<(Color, float), Material> _made = new();

        public Material Lit(Color color) => Get(color, 0f);

        public Material Glow(Color color, float strength) => Get(color, strength);

        /// <summary>
        /// A repeated key returns the very object made before, so a caller that edits a returned
        /// material changes what later calls with that key receive. Emission is set only for a
        /// positive strength, as the colour times that strength.
        /// </summary>
        private Material Get(Color color, float glow)
        {
            if (_made.TryGetValue((color, glow), out var m)) return m;
            m = new Material(Shader.Lit, glow > 0f ? "StudioGlow" : "StudioProp") { Color = color };
            if (glow > 0f) m.EmissionColor = color * glow;
            _made[(color, glow)] = m;
            return m;
        }
    }
}
