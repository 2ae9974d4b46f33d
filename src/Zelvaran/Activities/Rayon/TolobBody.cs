/*
 * Assembles NPC bodies in code and keeps nothing about them itself: a body lives in the scene
 * objects under the root that Build returns. Build takes clothes, skin and size from the role and
 * look number, then makes two humanoids from the same options, one driven by an animator and one
 * frozen in a squat and switched off. Several children carry names from TolobView, and Say finds
 * the bubble again by such a name, so builder and lookup must keep using the same constant.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Rayon;

/// <summary>Builds a district NPC body: the root with its animator driver, a capsule collider and (where its owner
/// takes hits) the hit target; "Body" with the animated humanoid "Art" and the sit model "ArtSit"; the speech
/// "Bubble"; and the rig's hand and mouth sockets. Clothes follow the role and the look index, so a group of
/// toughs looks like different people.</summary>
public static class TolobBody
{
    public const float ColliderRadius = 0.3f;
    public const float ColliderHeight = 1.8f;
    public const float BubbleHeight = 2.15f;
    public const float BubbleFontHeight = 0.16f;
    public const string CapName = "Cap";

    /// <summary>One outfit: top, trousers, shoes, and a cap colour when it wears one.</summary>
    public readonly record struct Outfit(Color Top, Color Trousers, Color Shoes, Color? Cap, float Height);

    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);

    /// <summary>Outfits by role, taken in turn by the look index.</summary>
    public static Outfit OutfitOf(TolobRole role, int look)
    {
        // The cast keeps k in 0 to 3 for a negative look too: -1 becomes 4294967295, which leaves
        // 3, where a signed remainder would give -1.
        int k = (int)((uint)look % 4u);
        // Height depends on the role alone, colours on k as well. Kids have a cap at every k,
        // wrestlers at 1 and 3, drunkards only at 1, and roles without an arm of their own at 0
        // and 3.
        return role switch
        {
            TolobRole.Wrestler => new Outfit(Pick(k, new(0.1f, 0.12f, 0.35f), new(0.45f, 0.05f, 0.06f), new(0.08f, 0.08f, 0.1f), new(0.12f, 0.3f, 0.15f)),
                Pick(k, new(0.1f, 0.12f, 0.35f), Black, new(0.08f, 0.08f, 0.1f), new(0.2f, 0.2f, 0.24f)), Black,
                k % 2 == 0 ? null : Black, 1.82f),
            TolobRole.Drunkard => new Outfit(Pick(k, new(0.42f, 0.42f, 0.4f), new(0.35f, 0.3f, 0.24f), new(0.3f, 0.32f, 0.3f), new(0.45f, 0.4f, 0.36f)),
                Pick(k, new(0.22f, 0.2f, 0.18f), new(0.15f, 0.15f, 0.2f), new(0.25f, 0.22f, 0.15f), new(0.18f, 0.18f, 0.18f)),
                new Color(0.2f, 0.14f, 0.08f), k == 1 ? new Color(0.3f, 0.3f, 0.3f) : null, 1.72f),
            TolobRole.Kid => new Outfit(Pick(k, new(0.85f, 0.85f, 0.88f), new(0.1f, 0.35f, 0.6f), new(0.6f, 0.1f, 0.1f), new(0.15f, 0.15f, 0.15f)),
                Pick(k, new(0.1f, 0.1f, 0.3f), Black, new(0.1f, 0.1f, 0.3f), new(0.3f, 0.3f, 0.32f)), new Color(0.9f, 0.9f, 0.9f),
                k % 2 == 1 ? new Color(0.1f, 0.1f, 0.12f) : new Color(0.85f, 0.85f, 0.88f), 1.62f),
            _ => new Outfit(Pick(k, new(0.12f, 0.12f, 0.14f), new(0.5f, 0.5f, 0.52f), new(0.08f, 0.18f, 0.45f), new(0.15f, 0.3f, 0.18f)),
                Pick(k, new(0.12f, 0.12f, 0.14f), Black, new(0.08f, 0.18f, 0.45f), new(0.15f, 0.3f, 0.18f)), Black,
                k is 0 or 3 ? Black : null, 1.76f),
        };
    }

    private static Color Pick(int k, Color a, Color b, Color c, Color d) => k switch { 0 => a, 1 => b, 2 => c, _ => d };

    /// <summary>A body at a position and yaw; a hit target is added only when <paramref name="hittable"/>.</summary>
    public static GameObject Build(string name, Vector3 position, float yaw, TolobRole role, int look, bool hittable,
        Transform? parent = null, Scene? scene = null)
    {
        var root = scene != null ? new GameObject(name, scene) : new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        // Set after parenting, so the given position and yaw are not shifted by the parent's own
        // placement.
        root.Transform.Position = position;
        root.Transform.Rotation = TolobView.YawRotation(yaw);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = ColliderRadius;
        capsule.Height = ColliderHeight;
        // Half the height (0.9) puts the capsule's bottom at the root's origin, so the root marks
        // the feet. The capsule is the same for every role, whatever the outfit's height.
        capsule.Center = new Vector3(0f, ColliderHeight / 2f, 0f);

        var outfit = OutfitOf(role, look);
        var body = Child(root, TolobView.BodyName);
        var art = Child(body, TolobView.StandModelName);
        // Skin cycles through three tones and clothes through four sets, so within one role the
        // pairs repeat only after 12 looks. Look 5 gives clothes 1 and skin step 2, that is red
        // 0.78 and green 0.62.
        var options = new HumanoidRigOptions
        {
            Height = outfit.Height, Shirt = outfit.Top, Trousers = outfit.Trousers, Shoes = outfit.Shoes,
            Skin = new Color(0.86f - 0.04f * ((uint)look % 3u), 0.68f - 0.03f * ((uint)look % 3u), 0.55f),
        };
        var rig = HumanoidRig.Build(art, options);
        // The cap's measures are meant for a 1.75 body and scale with height: a kid of 1.62 gets
        // about 0.93 of them, a wrestler of 1.82 gets 1.04.
        if (outfit.Cap is { } cap) AddCap(rig, cap, outfit.Height / 1.75f);
        var animator = art.AddComponent<Animator>();
        animator.Controller = TolobAnimatorSetup.Shared;
        AnimationModule.Ensure();

        var sit = Child(body, TolobView.SitModelName);
        var sitRig = HumanoidRig.Build(sit, options);
        // The squat is sampled once at time 0 and applied to the second rig, which gets no
        // animator here and so holds the pose. The standing model's animator serves only as the
        // sampling argument.
        var squat = new Pose();
        HumanPoses.Squat().Sample(0f, animator, squat);
        sitRig.Apply(squat);
        sit.SetActive(false);

        var bubble = Child(root, TolobView.BubbleName);
        bubble.Transform.LocalPosition = new Vector3(0f, BubbleHeight, 0f);
        var text = bubble.AddComponent<WorldText>();
        text.FontSize = BubbleFontHeight / WorldText.MetresPerFontUnit;
        text.RectSize = new Vector2(2.4f, 0.8f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = true;
        text.RichText = false;
        text.Color = new Color(1f, 0.97f, 0.85f);
        text.ShadowCasting = ShadowCastingMode.Off;
        // Starts hidden; Say changes the text but does not switch the bubble on.
        bubble.SetActive(false);

        // Added last, when the models and the bubble already exist under the root.
        root.AddComponent<TolobAnimator>();
        if (hittable) root.AddComponent<TolobNpc>();
        return root;
    }

    /// <summary>The text of a body's speech bubble.</summary>
    public static void Say(GameObject? root, string? text)
    {
        // A null root, a missing bubble or a missing label makes this a silent no-op; a null text
        // clears the label.
        var bubble = root?.Transform.Find(TolobView.BubbleName);
        var label = bubble?.GameObject.GetComponent<WorldText>();
        if (label != null) label.Text = text ?? "";
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Scene);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static void AddCap(Rig rig, Color colour, float k)
    {
        var head = rig.GetBone(HumanBone.Head);
        if (head == null) return;
        var go = new GameObject(CapName, head.GameObject.Scene);
        go.Transform.SetParent(head, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.02f) * k;
        go.Transform.LocalScale = new Vector3(0.22f, 0.05f, 0.24f) * k;
        var mesh = Primitives.CreateMesh(PrimitiveType.Cylinder);
        // The colour is stored per vertex, so the array must be exactly as long as the vertex
        // count; the material is given no colour.
        mesh.Colors = Enumerable.Repeat(colour, mesh.VertexCount).ToArray();
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Shader.Lit, "Cap");
        // The visor hangs under the cap and its numbers are multiplied by the cap's scale: at k =
        // 1 its offset of 0.55 becomes 0.55 * 0.24 = 0.132 forward, and its width 0.8 * 0.22 =
        // 0.176.
        var visor = new GameObject("Visor", head.GameObject.Scene);
        visor.Transform.SetParent(go.Transform, false);
        visor.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.55f);
        visor.Transform.LocalScale = new Vector3(0.8f, 0.3f, 0.6f);
        var vm = Primitives.CreateMesh(PrimitiveType.Cube);
        vm.Colors = Enumerable.Repeat(colour, vm.VertexCount).ToArray();
        var vr = visor.AddComponent<MeshRenderer>();
        vr.Mesh = vm;
        vr.SharedMaterial = r.SharedMaterial;
    }
}
