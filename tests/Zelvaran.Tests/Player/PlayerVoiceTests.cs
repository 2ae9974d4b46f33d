/*
 * Checks the voice chat at two levels. The rules for distance, packet size, byte budget and
 * channel are called directly with plain numbers, while the owner's sending and a remote speaker's
 * playback run in a hosted session stepped frame by frame. The constructor registers the settings
 * and adds a keyboard. A test that needs a voice transport registers one before it enters as host,
 * then steps frames and reads the voice component, the shared speaker roster or the transport
 * itself.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>The voice's rules: its distances, what the server relays to whom and on which channel, and what the
/// owner sends by the voice mode.</summary>
public sealed class PlayerVoiceTests : AvatarHostTest
{
    /// <summary>
    /// The same instance is registered in the constructor, so a test that changes Current here
    /// changes what the session reads.
    /// </summary>
    private readonly SettingsService _settings = new(null);

    public PlayerVoiceTests()
    {
        ServiceLocator.Register(_settings);
        InputSystem.AddVirtualKeyboard();
    }

    /// <summary>
    /// Hides the base method to hand back the voice component; a test that has no use for the
    /// host's own voice calls base.EnterAsHost() instead.
    /// </summary>
    private new PlayerVoice EnterAsHost() => base.EnterAsHost().GetComponent<PlayerVoice>()!;

    [Theory]
    [InlineData(2f, 25f, 30f, 2f, 25f, 30f)]
    [InlineData(2f, 1f, 30f, 2f, 2.1f, 30f)] // a fade of at least 0.1 m
    [InlineData(2f, 40f, 30f, 2f, 40f, 40f)] // relayed at least as far as it is heard
    public void The_derived_distances_keep_their_order(float min, float max, float relay, float eMin, float eMax, float eRelay)
    {
        var c = new VoiceConfig(min, max, relay);
        Assert.Equal(eMin, c.MinDistance);
        // Compared to four decimals because the raised maximum is a float sum: 2 + 0.1 gives 2.1
        // in the second row.
        Assert.Equal(eMax, c.MaxDistance, 4);
        Assert.Equal(eRelay, c.RelayDistance, 4);
    }

    [Fact]
    public void A_new_configuration_has_its_defaults()
    {
        var c = new VoiceConfig();
        Assert.Equal((2f, 25f, 30f, 8192, 0.6f, 16384),
            (c.MinDistance, c.MaxDistance, c.RelayDistance, c.MaxPacketBytes, c.BufferSeconds, c.ServerBytesPerSecond));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    [InlineData(0f, true)]
    [InlineData(29.99f, true)]
    public void The_server_relays_up_to_30_m_the_boundary_included(float distance, bool relayed)
    {
        var speaker = new Vector3(4f, 1f, -3f);
        // The speaker stands away from the origin, so a check that measured from zero would fail.
        // Whole coordinates keep 30 m exact in floats, which the boundary row relies on.
        Assert.Equal(relayed, VoiceRelay.InRange(speaker, speaker + new Vector3(distance, 0f, 0f), 30f));
        // Height counts too: the distance is three-dimensional.
        Assert.Equal(relayed, VoiceRelay.InRange(speaker, speaker + new Vector3(0f, distance, 0f), 30f));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(8192, true)]
    [InlineData(8193, false)]
    public void Empty_and_oversized_packets_are_dropped(int length, bool taken)
    {
        // A budget of 1,048,576 bytes is far above the 8192 limit, so the length alone decides
        // here.
        var relay = new VoiceRelay(1 << 20);
        Assert.Equal(taken, relay.Accept(length, 8192, 1.0));
        Assert.Equal(taken ? 0 : 1, relay.Dropped);
    }

    [Fact]
    public void A_flooding_speaker_is_cut_at_his_byte_budget_and_heard_again_as_it_refills()
    {
        var relay = new VoiceRelay(16384);
        int passed = 0;
        // All hundred packets carry the same time, so nothing refills between them: 16 of 1000
        // bytes fit into 16384, 384 bytes remain and the other 84 are dropped.
        for (int i = 0; i < 100; i++)
            if (relay.Accept(1000, 8192, 5.0)) passed += 1000;
        Assert.Equal(16000, passed);
        Assert.Equal(84, relay.Dropped);
        // After 0.01 s about 164 bytes have come back, 548 with the remainder, too few for 1000.
        // After 0.1 s about 1638 have, which is enough.
        Assert.False(relay.Accept(1000, 8192, 5.01));
        Assert.True(relay.Accept(1000, 8192, 5.1));
    }

    /// <summary>
    /// The switch lies 32 bytes below the datagram size: 1400 - 32 = 1368 still goes unreliable,
    /// one byte more does not. A datagram size of 0 sends even 10 bytes reliably.
    /// </summary>
    [Theory]
    [InlineData(200, 1400, Channel.Unreliable)]
    [InlineData(1368, 1400, Channel.Unreliable)]
    [InlineData(1369, 1400, Channel.Reliable)] // too big for one datagram, still within the packet limit
    [InlineData(8192, 1400, Channel.Reliable)]
    [InlineData(8192, int.MaxValue, Channel.Unreliable)] // the host's own client
    [InlineData(10, 0, Channel.Reliable)]
    public void A_packet_too_big_for_one_unreliable_datagram_goes_reliable(int length, int datagram, Channel channel) =>
        Assert.Equal(channel, VoiceRelay.ChannelFor(length, datagram));

    [Fact]
    public void Without_a_transport_the_owner_opens_nothing_and_sends_nothing()
    {
        // No IVoiceService is registered in this test, so the held key has nothing to open.
        var voice = EnterAsHost();
        InputSystem.QueueKeyboardState(new KeyboardState(Key.B));
        Frames(10);
        Assert.False(voice.IsMicrophoneOpen);
        Assert.False(voice.IsTransmitting);
        Assert.Empty(VoiceRoster.GetOrCreate().Speakers(Time.UnscaledTime));
    }

    [Theory]
    [InlineData(VoiceMode.PushToTalk, false, false)]
    [InlineData(VoiceMode.PushToTalk, true, true)]
    [InlineData(VoiceMode.VoiceActivation, false, true)]
    [InlineData(VoiceMode.Off, true, false)] // nothing even while push-to-talk is held
    public void The_voice_mode_and_the_push_to_talk_key_decide_what_the_owner_sends(VoiceMode mode, bool held, bool sends)
    {
        var transport = new ToneVoiceService { CaptureAlways = true };
        ServiceLocator.Register<IVoiceService>(transport);
        // Set before the avatar enters, so the mode already holds in its first frame.
        _settings.Current.VoiceMode = mode;
        var voice = EnterAsHost();
        if (held) InputSystem.QueueKeyboardState(new KeyboardState(Key.B));
        bool sent = false;
        for (int i = 0; i < 10; i++)
        {
            Frames();
            // Collected over ten frames, so sending in any one of them counts and the test does
            // not depend on the exact frame.
            sent |= voice.IsTransmitting;
        }
        Assert.Equal(sends, sent);
        Assert.Equal(sends, transport.Recording);
        // One opening in every row, the silent ones included: the mode decides about recording,
        // not about the microphone, and the frames do not open it again.
        Assert.Equal(1, transport.MicrophoneOpenings);
        Assert.Equal(sends, VoiceRoster.GetOrCreate().IsSpeaking(voice.OwnerId, Time.UnscaledTime));
        // Nobody else is there to hear it: the speaker's own connection gets nothing back.
        Assert.Equal(0, voice.RelayedPackets);

        // Disabling the component has to release the device as well as stop the recording.
        voice.Enabled = false;
        Assert.False(transport.Microphone);
        Assert.False(transport.Recording);
    }

    [Theory]
    [InlineData(0.8f, false, 1f, 0.8f)]
    [InlineData(0.5f, false, 1.5f, 0.75f)]
    [InlineData(0.8f, false, 1.5f, 1.2f)] // a speaker turned up plays louder than his samples
    [InlineData(1f, false, 2f, 2f)]
    [InlineData(1f, true, 2f, 0f)] // muted: silent whatever the volumes
    public void A_remote_speaker_plays_at_the_voice_volume_times_his_own_and_not_at_all_when_muted(float voiceVolume,
        bool muted, float playerVolume, float expected)
    {
        ServiceLocator.Register<IVoiceService>(new ToneVoiceService());
        _settings.Current.VoiceVolume = voiceVolume;
        // Starts the server that the spawn below needs.
        base.EnterAsHost();
        // An avatar nobody here owns: this peer plays it as somebody else's.
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(3f, 1f, 0f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.ActiveScene));
        Frames(3);
        var other = obj.GetComponent<PlayerVoice>()!;
        Assert.True(other.IsPlaying);
        var roster = VoiceRoster.GetOrCreate();
        roster.SetVolume(other.OwnerId, playerVolume);
        roster.SetMuted(other.OwnerId, muted);
        // Volume and mute are set in the roster, and the source takes them over when the next
        // frame runs.
        Frames();
        // The product is not capped at 1: 0.8 × 1.5 gives 1.2. Mute overrides it, so 1 × 2 gives
        // 0.
        Assert.Equal(expected, other.Source!.Volume, 4);
    }
}
