/*
 * Builds the visible knife and hangs it on the right hand bone of a human model, or on the given
 * root when there is no such bone. A configured template supplies the object if present; otherwise
 * a handle and a blade are assembled from coloured cubes. The caller receives the knife's
 * transform.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The knife others see in the avatar's right hand (or before its chest when the model has no hand
/// bone), built on first need from the configured template or from two boxes.</summary>
public static class HeldKnife
{
    public const string ObjectName = "Knife";
    public static readonly Vector3 HandPosition = new(0f, 0.08f, 0.02f);
    public static readonly Vector3 RootPosition = new(0.35f, 1.1f, 0.3f);
    public static readonly Color HandleColor = new(0.1f, 0.08f, 0.06f, 1f);
    public static readonly Color BladeColor = new(0.8f, 0.82f, 0.85f, 1f);

    public static Transform Build(Transform root, Animator? animator, Func<GameObject>? template)
    {
        var hand = animator != null && animator.IsHuman ? animator.GetBoneTransform(HumanBone.RightHand) : null;
        var parent = hand ?? root;
        GameObject knife;
        if (template != null)
        {
            knife = template();
            knife.Name = ObjectName;
            knife.Transform.SetParent(parent, false);
            // Under a hand the template keeps its own local position; only the root case overrides
            // it, as the root's origin is not at the chest.
            if (hand == null) knife.Transform.LocalPosition = RootPosition;
            return knife.Transform;
        }
        knife = new GameObject(ObjectName);
        knife.Transform.SetParent(parent, false);
        knife.Transform.LocalPosition = hand != null ? HandPosition : RootPosition;
        Box(knife.Transform, "Handle", Vector3.Zero, new Vector3(0.03f, 0.1f, 0.03f), HandleColor);
        // With unit cubes, the handle spans -0.05 to 0.05 in height and the blade 0.13 ± 0.08, so
        // 0.05 to 0.21: they meet exactly. Changing one size means moving the other.
        Box(knife.Transform, "Blade", new Vector3(0f, 0.13f, 0f), new Vector3(0.012f, 0.16f, 0.035f), BladeColor);
        return knife.Transform;
    }

    private static void Box(Transform parent, string name, Vector3 position, Vector3 scale, Color color)
    {
        var box = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, name) { Color = color }, name);
        box.Transform.SetParent(parent, false);
        box.Transform.LocalPosition = position;
        box.Transform.LocalScale = scale;
    }
}
