/*
 * Builds two networked-hub pieces: a transfer object under the systems group and a display wall
 * under the props group. Build runs both, and each can also be called alone with any parent or
 * none. The wall is one root, placed and turned in world space, whose board, picture and caption
 * are laid out in local metres around it. Its PackWall component is configured last, once the
 * renderer, the text and the audio source it is handed exist.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.World.Packs;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The hub's packs: the pack transfer among the world systems and the pack wall on the west side of the
/// square, facing east towards the fountain.</summary>
public static class WorldNewPacks
{
    public const string SyncName = "PackSync";
    public const string WallName = "PackWall";
    public const int MaxTransferKb = 512;
    public const float MessageSeconds = 8f;
    public static readonly Vector3 WallPosition = new(-46f, 0f, 12f);

    /// <summary>Yaw that turns the wall's face (its local −Z, like a quad's) towards +X.</summary>
    public const float FacingEastYaw = 270f;

    public const float PictureWidth = 3.2f;
    public const float PictureHeight = 2.4f;
    /// <summary>
    /// The picture spans 2.3 ± 1.2 m, so from 1.1 m up to 3.5 m, level with the board's top edge.
    /// Changing its height or centre also means checking the caption below it.
    /// </summary>
    public const float PictureCentreHeight = 2.3f;

    public static void Build(TownSceneBuilder town)
    {
        BuildSync(town.Group(TownGroups.Systems).Transform);
        BuildWall(town.Group(TownGroups.Props).Transform);
    }

    public static PackSessionSync BuildSync(Transform? parent = null)
    {
        var go = new GameObject(SyncName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkObject>();
        var sync = go.AddComponent<PackSessionSync>();
        sync.Configure(MaxTransferKb, MessageSeconds);
        return sync;
    }

    public static PackWall BuildWall(Transform? parent = null, string? packId = null)
    {
        var go = new GameObject(WallName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = WallPosition;
        go.Transform.Rotation = MathEx.FromEuler(0f, FacingEastYaw, 0f);

        var board = Primitives.Create(PrimitiveType.Cube,
            new Material(Shader.Lit, "PackWallBoard") { Color = new Color(0.32f, 0.22f, 0.16f) }, "Board");
        board.Transform.SetParent(go.Transform, false);
        // The board is 0.2 m thick and centred at z 0.1, so its front face lies at local z 0. The
        // picture at −0.01 and the caption at −0.02 sit just in front of it and don't flicker
        // against it.
        board.Transform.LocalPosition = new Vector3(0f, 1.75f, 0.1f);
        board.Transform.LocalScale = new Vector3(PictureWidth + 0.6f, 3.5f, 0.2f);

        var picture = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit, "PackWallPicture"), "Picture");
        picture.Transform.SetParent(go.Transform, false);
        picture.Transform.LocalPosition = new Vector3(0f, PictureCentreHeight, -0.01f);
        picture.Transform.LocalScale = new Vector3(PictureWidth, PictureHeight, 1f);
        var pictureRenderer = picture.GetComponent<MeshRenderer>()!;
        pictureRenderer.ShadowCasting = ShadowCastingMode.Off;
        // Hidden from the start; the renderer goes to the PackWall, so an empty quad doesn't show
        // before then.
        pictureRenderer.Enabled = false;

        var label = new GameObject("Caption");
        label.Transform.SetParent(go.Transform, false);
        // With a height of 0.9 m the caption covers 0.15 to 1.05 m, just under the picture's lower
        // edge at 1.1 m.
        label.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.02f);
        var caption = label.AddComponent<WorldText>();
        // Dividing by the metres in one font unit turns a letter size of 0.22 m into the text's
        // own unit.
        caption.FontSize = 0.22f / WorldText.MetresPerFontUnit;
        caption.RectSize = new Vector2(PictureWidth + 0.4f, 0.9f);
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.WordWrap = true;
        caption.Color = Color.White;
        caption.ShadowCasting = ShadowCastingMode.Off;

        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 20f;

        var wall = go.AddComponent<PackWall>();
        wall.Configure(pictureRenderer, caption, audio, packId);
        return wall;
    }
}
