using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The avatar's voice. The owner reads compressed voice from the voice transport and sends it to the
/// server; the server relays each packet to the players standing close enough; every other peer decodes it into
/// a buffer that a looping positional sound on the speaker's avatar plays, so voices come from the avatars and
/// fade with distance. Without a transport it opens no microphone, sends nothing and plays silence.</summary>
public sealed class PlayerVoice : NetworkBehaviour
{
    public const string MissingReferencesError = "PlayerVoice: не заданы конфиг или источник звука.";
    public const string ClipName = "Voice";

    private ServerRpc<byte[]> _serverVoice = null!;
    private TargetRpc<byte[]> _targetVoice = null!;

    private byte[] _capture = Array.Empty<byte>();
    private byte[] _pcm = Array.Empty<byte>();
    private VoiceBuffer? _buffer;
    private AudioClip? _clip;
    private bool _microphoneOpen;
    private IVoiceService? _voice;
    private bool _recording;
    private int _sampleRate;
    private VoiceRelay? _relay;
    private AudioReadCallback? _onAudioRead;

    public VoiceConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }
    public AudioSource? Source { get; set; }

    /// <summary>A packet was sent in the current frame.</summary>
    public bool IsTransmitting { get; private set; }

    public bool IsRecording => _recording;
    public bool IsMicrophoneOpen => _microphoneOpen;

    /// <summary>Playback runs: this peer hears this avatar's voice.</summary>
    public bool IsPlaying => _buffer != null;

    /// <summary>Samples waiting to be played.</summary>
    public int BufferedSamples => _buffer?.Count ?? 0;

    /// <summary>Server: packets of this speaker dropped (empty, oversized, over the budget).</summary>
    public int DroppedPackets => _relay?.Dropped ?? 0;

    /// <summary>Server: packets relayed to listeners, one per listener; client: packets decoded.</summary>
    public int RelayedPackets { get; private set; }

    public int ReceivedPackets { get; private set; }

    protected override void OnRegisterNetwork()
    {
        // Wire order: exactly these two, on every peer.
        _serverVoice = AddServerRpc<byte[]>(OnServerVoice, requireOwnership: true);
        _targetVoice = AddTargetRpc<byte[]>(OnTargetVoice);
    }

    protected override void OnStartClient()
    {
        if (Config == null || !IsAlive(Source))
        {
            Log.Error(MissingReferencesError);
            Enabled = false;
            return;
        }
        _capture = new byte[Math.Max(1, Config.MaxPacketBytes)];
        if (!IsOwner && ServiceLocator.TryGet<IVoiceService>(out var voice)) StartPlayback(voice);
    }

    /// <summary>Plays what arrives of this avatar's voice through its source.</summary>
    internal void StartPlayback(IVoiceService voice)
    {
        if (Config == null || !IsAlive(Source) || _buffer != null) return;
        _voice = voice;
        var config = Config!;
        _sampleRate = Math.Clamp(_voice!.SampleRate, 1, AudioClip.MaxFrequency);
        _buffer = new VoiceBuffer((int)MathF.Ceiling(config.BufferSeconds * _sampleRate));
        _pcm = new byte[2 * _sampleRate];
        _onAudioRead ??= OnAudioRead;
        _clip = AudioClip.Create(ClipName, _sampleRate, _sampleRate, stream: true, reader: _onAudioRead);
        var source = Source!;
        source.Clip = _clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.DopplerLevel = 0f;
        source.MinDistance = config.MinDistance;
        source.MaxDistance = config.MaxDistance;
        source.Play();
    }

    /// <summary>The audio thread's reader: whatever the buffer holds, silence for the rest; allocates nothing.</summary>
    private void OnAudioRead(float[] data)
    {
        var buffer = _buffer;
        if (buffer != null) buffer.Read(data);
        else Array.Clear(data);
    }

    protected override void Update()
    {
        IsTransmitting = false;
        if (!IsSpawned || !IsClientInitialized) return;
        if (!IsOwner)
        {
            if (IsAlive(Source))
            {
                float volume = SettingsService.CurrentOrNull?.VoiceVolume ?? 1f;
                Source.Volume = volume * VoiceRoster.GetOrCreate().VolumeOf(OwnerId);
            }
            return;
        }
        if (_voice == null && ServiceLocator.TryGet<IVoiceService>(out var found)) _voice = found;
        var voice = _voice;
        if (voice == null) return;
        if (!_microphoneOpen)
        {
            voice.SetMicrophone(true);
            _microphoneOpen = true;
        }
        SetRecording(WantsRecording());
        int length = voice.ReadCompressed(_capture);
        // Voice read while recording is off is thrown away.
        if (length <= 0 || !_recording || length > _capture.Length || Config == null || length > Config.MaxPacketBytes) return;
        var packet = new byte[length];
        Buffer.BlockCopy(_capture, 0, packet, 0, length);
        var channel = VoiceRelay.ChannelFor(length, NetworkManager?.Client.MaxUnreliableBytes ?? 0);
        _serverVoice.Send(packet, channel);
        IsTransmitting = true;
        VoiceRoster.GetOrCreate().MarkSpeaking(OwnerId, Time.UnscaledTime);
    }

    private bool WantsRecording()
    {
        var settings = SettingsService.CurrentOrNull;
        var mode = settings?.VoiceMode ?? VoiceMode.PushToTalk;
        return mode switch
        {
            VoiceMode.PushToTalk => IsAlive(Input) && Input.PushToTalkHeld,
            VoiceMode.VoiceActivation => true,
            _ => false,
        };
    }

    private void SetRecording(bool on)
    {
        if (on == _recording) return;
        _recording = on;
        _voice?.SetRecording(on);
        if (!on) IsTransmitting = false;
    }

    // ---------------------------------------------------------------- server

    private void OnServerVoice(byte[] packet, NetworkConnection caller)
    {
        var config = Config;
        var server = NetworkManager?.Server;
        if (config == null || server == null) return;
        _relay ??= new VoiceRelay(config.ServerBytesPerSecond);
        if (!_relay.Accept(packet?.Length ?? 0, config.MaxPacketBytes, Time.UnscaledTimeAsDouble)) return;
        var speaker = Transform.Position;
        float relay = config.RelayDistance;
        var owner = Owner;
        foreach (var connection in server.Clients.Values)
        {
            if (connection == owner || !connection.IsActive) continue;
            var listener = connection.FirstObject;
            if (listener == null || !VoiceRelay.InRange(speaker, listener.Transform.Position, relay)) continue;
            _targetVoice.Send(connection, packet!, VoiceRelay.ChannelFor(packet!.Length, server.MaxUnreliableBytes(connection)));
            RelayedPackets++;
        }
    }

    // ---------------------------------------------------------------- listeners

    private void OnTargetVoice(byte[] packet) => Receive(packet);

    /// <summary>A relayed packet: decoded into the playback buffer once playback runs.</summary>
    internal void Receive(byte[]? packet)
    {
        if (_buffer == null || _voice == null || packet == null || packet.Length == 0) return;
        int written;
        try
        {
            written = _voice.Decompress(packet, packet.Length, _pcm);
        }
        catch (Exception ex)
        {
            // A packet that does not decode is a gap in the sound, not a fault of this peer.
            Log.Warning("PlayerVoice: пакет не декодирован: " + ex.Message);
            return;
        }
        if (written <= 0) return;
        _buffer.WritePcm16(_pcm, Math.Min(written, _pcm.Length));
        ReceivedPackets++;
        VoiceRoster.GetOrCreate().MarkSpeaking(OwnerId, Time.UnscaledTime);
    }

    // ---------------------------------------------------------------- endings

    protected override void OnDisable() => CloseMicrophone();

    protected override void OnStopClient()
    {
        CloseMicrophone();
        if (OwnerId >= 0 && ServiceLocator.TryGet<VoiceRoster>(out var roster)) roster.Forget(OwnerId);
        if (IsAlive(Source)) Source.Stop();
        _clip?.Destroy();
        _clip = null;
        _buffer = null;
    }

    private void CloseMicrophone()
    {
        SetRecording(false);
        if (_microphoneOpen) _voice?.SetMicrophone(false);
        _microphoneOpen = false;
    }
}
