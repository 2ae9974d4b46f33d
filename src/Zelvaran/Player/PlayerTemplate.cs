using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>The networked avatar, built in code: a floating capsule body whose origin is half the standing height
/// above the feet, the humanoid model standing at foot level below it, and the camera pivots at eye height.</summary>
public static class PlayerTemplate
{
    public const float StandingHeight = 1.8f;
    public const float Radius = 0.35f;
    public const float Mass = 70f;
    public const string ModelName = "Model";
    public const string YawPivotName = "CameraYaw";
    public const string PitchPivotName = "CameraPitch";
    public const string CameraName = "PlayerCamera";

    /// <summary>Components are added in one fixed order, so every peer registers the same network calls.</summary>
    public static GameObject Build()
    {
        // The components wake once all of them are wired, wherever the avatar is built.
        using var batch = AwakeBatch.Begin();
        var movementConfig = new PlayerMovementConfig();
        var go = new GameObject("Player");
        go.AddComponent<NetworkObject>();
        var body = AddBody(go);

        var player = go.AddComponent<NetworkPlayer>();
        player.Body = body;
        var networkTransform = go.AddComponent<NetworkTransform>();

        var animator = AddModel(go);
        var model = animator.GameObject;

        // The view: yaw pivot at eye height, pitch pivot under it, the camera under that.
        var yaw = new GameObject(YawPivotName);
        yaw.Transform.SetParent(go.Transform, false);
        yaw.Transform.LocalPosition = new Vector3(0f, movementConfig.StandingHeight / 2f - 0.12f, 0f);
        var pitch = new GameObject(PitchPivotName);
        pitch.Transform.SetParent(yaw.Transform, false);
        var cameraObject = new GameObject(CameraName);
        cameraObject.Transform.SetParent(pitch.Transform, false);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 1200f;
        camera.Depth = 1f;
        camera.BackgroundColor = new Color(0.62f, 0.72f, 0.82f);
        cameraObject.AddComponent<AudioListener>();

        var input = go.AddComponent<PlayerInputReader>();
        input.Actions = PlayerInputActions.Create();
        var movement = go.AddComponent<PlayerMovement>();
        movement.Config = movementConfig;
        movement.Input = input;
        movement.ViewReference = yaw.Transform;
        var view = go.AddComponent<PlayerCamera>();
        view.Config = new PlayerCameraConfig();
        view.Input = input;
        view.Movement = movement;
        view.YawPivot = yaw.Transform;
        view.PitchPivot = pitch.Transform;
        view.Camera = camera;
        view.BodyVisual = model.Transform;

        var ragdoll = AddRagdoll(go, animator);
        ragdoll.Movement = movement;
        ragdoll.Input = input;
        ragdoll.Camera = view;
        // The interactor aims from the camera and reaches from the eyes, which tilt with the view.
        var interactor = go.AddComponent<Interactor>();
        interactor.Config = new InteractionConfig();
        interactor.RayOrigin = cameraObject.Transform;
        interactor.ReachOrigin = pitch.Transform;
        // The hand holds from the eyes, so a carried prop rises and falls with the view.
        var grabber = go.AddComponent<PropGrabber>();
        grabber.Config = new GrabConfig();
        grabber.HoldOrigin = pitch.Transform;
        var interaction = go.AddComponent<PlayerInteraction>();
        interaction.Grabber = grabber;
        interaction.Input = input;
        interaction.Interactor = interactor;
        interaction.Ragdoll = ragdoll;
        interaction.Movement = movement;
        var push = go.AddComponent<PlayerPush>();
        push.Config = new PlayerPushConfig();
        push.Input = input;
        push.Origin = pitch.Transform;
        push.Grabber = grabber;
        var seat = go.AddComponent<PlayerSeat>();
        var sync = go.AddComponent<PlayerNetworkSync>();
        sync.Config = new PlayerNetworkConfig();
        sync.Movement = movement;
        sync.Camera = view;
        sync.Ragdoll = ragdoll;
        sync.Animator = animator;
        sync.Model = model.Transform;
        sync.NetworkTransform = networkTransform;
        // A seated avatar is carried by its seat: it cannot be knocked over meanwhile.
        seat.Configure(input, movement, sync, new Component[] { ragdoll, interaction, push });
        push.Ragdoll = ragdoll;
        // The server checks this avatar's shoves of networked objects against its own shove's tuning.
        push.Router = sync;
        sync.PushLimits = push.Config.Limits;
        sync.PushableProp = c => c.GetComponentInParent<NetworkedPhysicsProp>() is { IsNetworkSpawned: true, IsHeldByOther: false };
        player.Ragdoll = ragdoll;
        var combat = AddCombat(go, input, view, ragdoll, seat, animator, sync);

        var animationConfig = new PlayerAnimationConfig();
        sync.AnimationConfig = animationConfig;
        var driver = go.AddComponent<PlayerAnimatorDriver>();
        driver.Config = animationConfig;
        driver.Movement = movement;
        driver.Animator = animator;
        driver.Seat = seat;
        var stepSource = go.AddComponent<AudioSource>();
        stepSource.PlayOnAwake = false;
        stepSource.SpatialBlend = 1f;
        var footsteps = go.AddComponent<PlayerFootsteps>();
        footsteps.Config = new FootstepConfig();
        footsteps.Movement = movement;
        footsteps.Source = stepSource;

        var emotes = go.AddComponent<PlayerEmotes>();
        emotes.Config = new PlayerEmoteConfig();
        emotes.Input = input;
        emotes.Movement = movement;
        emotes.Animator = animator;
        emotes.Ragdoll = ragdoll;
        emotes.Camera = view;
        emotes.Grabber = grabber;
        sync.Emotes = emotes;
        // The gestures find the model's animator below the avatar themselves.
        go.AddComponent<PlayerGestures>();

        var inputDebug = go.AddComponent<PlayerInputDebugOverlay>();

        // The voice plays from a source of its own, so that steps and voice never cut each other off.
        var voiceSource = go.AddComponent<AudioSource>();
        voiceSource.PlayOnAwake = false;
        voiceSource.SpatialBlend = 1f;
        var voice = go.AddComponent<PlayerVoice>();
        voice.Config = new VoiceConfig();
        voice.Input = input;
        voice.Source = voiceSource;

        player.LocalOnlyBehaviours.Add(input);
        player.LocalOnlyBehaviours.Add(movement);
        player.LocalOnlyBehaviours.Add(view);
        player.LocalOnlyBehaviours.Add(interactor);
        player.LocalOnlyBehaviours.Add(grabber);
        player.LocalOnlyBehaviours.Add(interaction);
        player.LocalOnlyBehaviours.Add(push);
        // Others' avatars are animated from their snapshots and make no steps of their own.
        player.LocalOnlyBehaviours.Add(driver);
        player.LocalOnlyBehaviours.Add(footsteps);
        player.LocalOnlyBehaviours.Add(inputDebug);
        player.LocalOnlyBehaviours.Add(go.GetComponent<CombatHud>()!);
        // Others' emotes come in the snapshots.
        player.LocalOnlyBehaviours.Add(emotes);
        player.LocalOnlyObjects.Add(cameraObject);
        player.OffWhileSpectating.Add(interaction);
        player.OffWhileSpectating.Add(push);
        player.OffWhileSpectating.Add(combat);
        return go;
    }

    /// <summary>The fight: the networked fighter with its first-person arms, its server tick while switched off,
    /// and the local player's HUD.</summary>
    public static PlayerCombat AddCombat(GameObject go, PlayerInputReader input, PlayerCamera view,
        RagdollController ragdoll, PlayerSeat seat, Animator animator, PlayerNetworkSync sync)
    {
        var combat = go.AddComponent<PlayerCombat>();
        var config = new CombatConfig
        {
            FirstPersonTemplate = () => FirstPersonTemplate.Build(new FirstPersonViewConfig()).GameObject,
        };
        combat.Configure(config, input, view, ragdoll, seat, animator);
        combat.ServerSeated = () => sync.ServerSeated;
        go.AddComponent<CombatServerTick>().Combat = combat;
        go.AddComponent<CombatHud>().Configure(combat);
        return combat;
    }

    /// <summary>The standing body: a 70 kg capsule that never topples (the movement tunes it further).</summary>
    public static Rigidbody AddBody(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = StandingHeight;
        return body;
    }

    /// <summary>The model: the humanoid rig on the ground below the body's origin, with its animator and the
    /// physical bones of its rag doll. Without body parts it is a bare skeleton.</summary>
    public static Animator AddModel(GameObject go, bool bodyParts = true)
    {
        var model = new GameObject(ModelName);
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, -StandingHeight / 2f, 0f);
        var rig = HumanoidRig.Build(model, new HumanoidRigOptions { Height = 1.75f, BodyParts = bodyParts });
        var animator = model.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = PlayerAnimatorSetup.CreateController();
        RagdollRig.Build(rig);
        return animator;
    }

    /// <summary>The rag doll of a model made by <see cref="AddModel"/>.</summary>
    public static RagdollController AddRagdoll(GameObject go, Animator animator)
    {
        var ragdoll = go.AddComponent<RagdollController>();
        ragdoll.Config = new RagdollConfig();
        ragdoll.Animator = animator;
        ragdoll.Model = animator.Transform;
        return ragdoll;
    }
}
