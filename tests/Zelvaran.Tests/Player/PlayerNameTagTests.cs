/*
 * Runs name tags in a hosted world, where a tag comes with a spawned network avatar and its label
 * is read back from the HUD. The constructor registers the prefabs, the session, a private profile
 * file and a scene holding just a main camera. RemoteAvatar then starts the host, loads that scene
 * and spawns into it, in that order, because the spawn looks the scene up by name. HeadAhead moves
 * the avatar along the camera's view. Name, position and speaking changes are followed by Frames()
 * before the label is read.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Tests.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Player;

public sealed class PlayerNameTagTests : HostTest
{
    private const string World = "TagWorld";

    public PlayerNameTagTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        // Keeps profile reads and writes inside this test's own data folder.
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        SceneRegistry.Register(World, _ =>
        {
            // The tag needs a main camera to be placed on screen. This one stands at the origin,
            // so an avatar's z is its distance ahead.
            var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>();
            eye.Transform.Position = Vector3.Zero;
        });
    }

    /// <summary>A hosted world with only the test's camera and one avatar that nobody here owns.</summary>
    private NetworkPlayer RemoteAvatar(string name)
    {
        StartHost();
        LoadGlobal(World);
        // Lowering the root by HeadHeight puts the head at the camera's height, and 10 m is near
        // enough for a fully opaque tag.
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(0f, -PlayerNameTag.HeadHeight, 10f),
            Quaternion.Identity)!;
        // A null owner makes the avatar remote even to the host, which is what earns it a tag.
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.GetSceneByName(World)));
        var p = obj.GetComponent<NetworkPlayer>()!;
        p.RequestNameForTests(name, "guid:0123456789abcdef0123456789abcdef");
        Frames();
        return p;
    }

    /// <summary>Puts the avatar so that its head is <paramref name="distance"/> metres straight ahead.</summary>
    private void HeadAhead(NetworkPlayer p, float distance)
    {
        p.Transform.Position = new Vector3(0f, -PlayerNameTag.HeadHeight, distance);
        Frames();
    }

    [Fact]
    public void A_remote_avatar_gets_a_tag_with_its_name_and_the_own_avatar_none()
    {
        var remote = RemoteAvatar("Ася");
        var tag = remote.GetComponent<PlayerNameTag>();
        Assert.NotNull(tag);
        Assert.Same(remote, tag!.Player);
        Assert.Equal("Ася", tag.DisplayName);
        Assert.True(tag.IsShown);
        Assert.Equal("Ася", tag.Text);
        // The client id in the label's name tells the labels of several players apart on the
        // shared HUD layer.
        Assert.Equal(PlayerNameTag.LabelPrefix + remote.ClientId, tag.Label!.GameObject.Name);
        Assert.Same(UiCanvas.GetOrCreate().Layer(UiLayer.Hud), tag.Label.GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>());
        var group = tag.Label.GameObject.GetComponent<CanvasGroup>()!;
        // The label lies over the screen, so it must not catch pointer input meant for what is
        // beneath it.
        Assert.False(group.BlocksRaycasts || group.Interactable);

        // The host's own avatar (spawned for its connection) carries no tag.
        var own = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(3f, 0f, 5f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(own, LocalConnection, SceneManager.GetSceneByName(World)));
        Frames();
        Assert.True(own.GetComponent<NetworkPlayer>()!.IsLocal);
        Assert.Null(own.GetComponent<PlayerNameTag>());

        // The override wins over the name the player was given, and is picked up without a new
        // Init.
        tag.NameOverride = "Гость";
        Frames();
        Assert.Equal("Гость", tag.Text);
    }

    [Theory]
    [InlineData(5f, true, 1f)]
    [InlineData(12f, true, 1f)]
    [InlineData(23.5f, true, 0.5f)]
    [InlineData(34.9f, true, 0.1f / 23f)]
    [InlineData(35.1f, false, 0f)]
    [InlineData(-4f, false, 0f)]
    [InlineData(-20f, false, 0f)]
    public void The_tag_fades_with_distance_and_hides_far_away_and_behind_the_camera(float ahead, bool shown, float alpha)
    {
        // The cases trace a straight fade from 12 m to 35 m, 23 m wide: at 23.5 m alpha is (35 −
        // 23.5) / 23 = 0.5, and at 34.9 m it is 0.1 / 23, about 0.004, yet the tag still counts as
        // shown.
        var p = RemoteAvatar("Бо");
        var tag = p.GetComponent<PlayerNameTag>()!;
        HeadAhead(p, ahead);
        Assert.Equal(shown, tag.IsShown);
        if (!shown) return;
        Assert.Equal(alpha, tag.Alpha, 3);

        // The label's bottom centre stands on the head's screen point.
        var screen = Camera.Main!.WorldToScreenPoint(p.Transform.Position + new Vector3(0f, PlayerNameTag.HeadHeight, 0f));
        var rect = RectTransform.Of(tag.Label!.GameObject);
        var bottomCentre = rect.LocalToScreenPoint(Vector2.Zero);
        Assert.Equal(screen.X, bottomCentre.X, 1);
        Assert.Equal(screen.Y, bottomCentre.Y, 1);
    }

    [Fact]
    public void The_tag_comes_back_when_the_player_returns_into_range_and_hides_while_disabled()
    {
        var p = RemoteAvatar("Бо");
        var tag = p.GetComponent<PlayerNameTag>()!;
        HeadAhead(p, 40f);
        Assert.False(tag.IsShown);
        HeadAhead(p, 8f);
        Assert.True(tag.IsShown);
        // Disabling hides the label at once, with no frame in between; after enabling, a frame has
        // to run before it is back.
        tag.Enabled = false;
        Assert.False(tag.IsShown);
        tag.Enabled = true;
        Frames();
        Assert.True(tag.IsShown);
        // The label hangs under the HUD, not under the avatar, so it is held here to show that
        // destroying the tag takes it along.
        var label = tag.Label!.GameObject;
        tag.Destroy();
        Frames();
        Assert.False(EngineObject.IsAlive(label));
    }

    [Fact]
    public void An_empty_name_hides_the_tag()
    {
        var p = RemoteAvatar("Бо");
        var tag = p.GetComponent<PlayerNameTag>()!;
        Assert.True(tag.IsShown);
        // Without a player the tag hides rather than keeping the earlier player's name on screen.
        tag.Init(null);
        Frames();
        Assert.False(tag.IsShown);
        Assert.Equal("", tag.DisplayName);
    }

    [Fact]
    public void A_speaking_player_is_marked_in_the_same_frame_and_unmarked_when_speech_stops()
    {
        var p = RemoteAvatar("Вера");
        var tag = p.GetComponent<PlayerNameTag>()!;
        Assert.Equal(Color.White, tag.Label!.Color);
        var roster = VoiceRoster.GetOrCreate();
        roster.MarkSpeaking(p.ClientId, Time.UnscaledTime);
        Frames();
        Assert.Equal(Loc.T(PlayerNameTag.SpeakingTagKey, "Вера"), tag.Text);
        Assert.NotEqual("Вера", tag.Text);
        Assert.Equal(UiTheme.Accent, tag.Label.Color);

        // Runs past the hold time at 0.02 s a frame, rounded up, plus two spare frames: a hold of
        // 0.5 s would give 25 + 2 = 27.
        Frames((int)MathF.Ceiling(VoiceRoster.SpeakingHold / 0.02f) + 2);
        Assert.Equal("Вера", tag.Text);
        Assert.Equal(Color.White, tag.Label.Color);
    }

    [Theory]
    [InlineData("<b>x</b>")]
    [InlineData("<color=#FF0000>red</color>")]
    [InlineData("</noparse><size=300>big")]
    public void A_typed_name_shows_as_typed_and_in_the_speaking_mark(string name)
    {
        var p = RemoteAvatar("Бо");
        var tag = p.GetComponent<PlayerNameTag>()!;
        tag.NameOverride = name;
        Frames();
        // Strip removes live markup, so getting the whole name back proves its tags were shown as
        // text. Were they live, the first case would come back as "x".
        Assert.Equal(name, RichText.Strip(tag.Text));
        VoiceRoster.GetOrCreate().MarkSpeaking(p.ClientId, Time.UnscaledTime);
        Frames();
        // The translated pattern is stripped with a marker in the name's place and the name put in
        // afterwards; stripping them together would eat the tags typed in the name.
        Assert.Equal(RichText.Strip(Loc.T(PlayerNameTag.SpeakingTagKey, "\u0001")).Replace("\u0001", name), RichText.Strip(tag.Text));
    }
}
