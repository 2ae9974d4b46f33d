/*
 * Polls the activity's picture and sound paths each frame and brings the media wall and the
 * speaker in line with them. A path that differs from the one last applied is looked up on disk; a
 * found file is loaded, a missing one makes a pure client send a request. The server vets the
 * request and sends the file in chunks to that caller, whose inbox assembles them into the cache
 * folder. Nothing signals the arrival back: the path is still unapplied, so a later frame finds
 * the cached file. Until Configure supplies the activity, Update does nothing.
 */
using System.Collections;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Activities.Quiz;

/// <summary>The question's picture on the studio's media wall and its sound from the studio's speaker, on every
/// peer. A client without the pack's file asks the server once; the server sends the file on show in chunks to
/// that client alone, and the client keeps it in its cache folder. A dedicated server only serves.</summary>
public sealed class QuizMedia : NetworkBehaviour
{
    public const string LogPrefix = "[Activity] quiz: ";
    /// <summary>
    /// Opens with the closing quote because the caller puts the opening quote and the path in front
    /// of it.
    /// </summary>
    public const string ServedRefusal = "» не пересылаю (нет файла или больше 2 МБ).";

    private QuizActivity? _activity;
    private MeshRenderer? _imageRenderer;
    private AudioSource? _audioSource;

    /// <summary>
    /// The path last applied, not the one wanted: it keeps its old value while a file is missing,
    /// which is what makes Update try again.
    /// </summary>
    private string _shownImage = string.Empty;
    private string _playedAudio = string.Empty;
    private Texture2D? _texture;
    private AudioClip? _clip;
    private readonly QuizMediaInbox _inbox = new();
    private readonly QuizMediaServing _serving = new();

    private ServerRpc<string> _requestRpc = null!;
    private TargetRpc<string, string, int, int, byte[]> _chunkRpc = null!;

    public void Configure(QuizActivity? activity, MeshRenderer? imageRenderer, AudioSource? audioSource)
    {
        _activity = activity;
        _imageRenderer = imageRenderer;
        _audioSource = audioSource;
        // Repeats the check in Awake, so a wall without a picture is dark whether the renderer is
        // assigned before or after Awake runs.
        if (_imageRenderer != null && _texture == null) _imageRenderer.Enabled = false;
    }

    public static string CacheRoot => Path.Combine(Application.DataPath, "Cache", "quiz-media");

    public Texture2D? CurrentImage => _texture;
    public bool IsImageShown => _imageRenderer != null && _imageRenderer.Enabled && _texture != null;
    public bool IsAudioPlaying => _audioSource != null && _audioSource.IsPlaying;
    public bool IsNetworkSpawned => _activity != null && _activity.IsNetworkSpawned;
    public string ShownImage => _shownImage;
    public string PlayedAudio => _playedAudio;
    public MeshRenderer? ImageRenderer => _imageRenderer;
    public AudioSource? Source => _audioSource;
    public QuizMediaInbox Inbox => _inbox;

    public event Action? ImageChanged;

    protected override void Awake()
    {
        base.Awake();
        if (_imageRenderer != null && _texture == null) _imageRenderer.Enabled = false;
    }

    protected override void OnRegisterNetwork()
    {
        _requestRpc = AddServerRpc<string>(OnServerRequestMedia);
        _chunkRpc = AddTargetRpc<string, string, int, int, byte[]>(OnTargetMediaChunk);
    }

    protected override void Update()
    {
        var activity = _activity;
        if (activity == null || !activity.IsNetworkSpawned) return;
        // Must stay above the dedicated-server return, as a dedicated server also serves files.
        if (IsServerInitialized) _serving.Follow(activity.ImagePath, activity.AudioPath);
        // A dedicated server has nobody to show a picture to.
        if (DedicatedServer.IsDedicated) return;
        UpdateImage(activity.ImagePath);
        UpdateAudio(activity.AudioPath);
    }

    protected override void OnDestroy()
    {
        _texture?.Destroy();
        _texture = null;
        _clip?.Destroy();
        _clip = null;
    }

    // ---------------------------------------------------------------- picture and sound

    /// <summary>The local copy of a question file: in the pack's own folder, else in the received cache.</summary>
    public string? FindLocal(string? path)
    {
        string packId = _activity?.PackId ?? string.Empty;
        if (string.IsNullOrEmpty(packId) || string.IsNullOrEmpty(path)) return null;
        if (QuizPackLibrary.GetOrCreate().TryGet(packId, out var pack))
        {
            string? inPack = QuizMediaLoader.Resolve(pack.Folder, path);
            if (inPack != null && File.Exists(inPack)) return inPack;
        }
        string? cached = QuizMediaTransfer.CachePath(CacheRoot, packId, path);
        return cached != null && File.Exists(cached) ? cached : null;
    }

    private void UpdateImage(string? path)
    {
        path ??= string.Empty;
        if (path == _shownImage) return;
        string? local = path.Length > 0 ? FindLocal(path) : null;
        if (path.Length > 0 && local == null)
        {
            // Returning before the path is recorded keeps the previous picture up and repeats the
            // lookup next frame, until the received file is in the cache.
            RequestFromServer(path);
            return;
        }
        // Recorded before loading, so a file that fails to load gives one warning and a dark wall
        // instead of a new attempt every frame.
        _shownImage = path;
        _texture?.Destroy();
        _texture = null;
        if (_imageRenderer == null) return;
        if (local != null)
        {
            _texture = QuizMediaLoader.LoadTexture(local, out string? error);
            if (_texture == null) Log.Warning(LogPrefix + error);
        }
        _imageRenderer.Enabled = _texture != null;
        if (_texture != null)
        {
            // Set under both texture names, so a material whose shader reads either one gets the
            // picture.
            _imageRenderer.Overrides.SetTexture(Shader.BaseMap, _texture);
            _imageRenderer.Overrides.SetTexture(Shader.LegacyMainTex, _texture);
        }
        var handler = ImageChanged;
        if (handler == null) return;
        // A subscriber's exception is logged here; otherwise it would leave Update before the
        // sound is handled.
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void UpdateAudio(string? path)
    {
        path ??= string.Empty;
        if (path == _playedAudio) return;
        string? local = path.Length > 0 ? FindLocal(path) : null;
        if (path.Length > 0 && local == null)
        {
            // As with the picture, the path stays unapplied while the file is missing, and the
            // previous sound plays on because Stop comes later.
            RequestFromServer(path);
            return;
        }
        _playedAudio = path;
        if (_audioSource == null) return;
        // An empty path gets this far too: it silences the speaker, while the old clip stays in
        // memory until the next one loads or this object is destroyed.
        _audioSource.Stop();
        if (local == null) return;
        if (QuizMediaLoader.CanLoadAudio(local, out string? error)) StartRoutine(LoadAudio(local, path));
        else Log.Warning(LogPrefix + error);
    }

    private IEnumerator LoadAudio(string file, string forPath)
    {
        // The loader takes a URI, and building it from the full path escapes spaces and non-Latin
        // letters in file names.
        var request = AudioClip.LoadAsync(new Uri(Path.GetFullPath(file)).AbsoluteUri, QuizMediaLoader.AudioTypeFor(file));
        while (!request.IsDone) yield return null;
        var clip = request.Clip;
        if (clip == null)
        {
            Log.Warning(LogPrefix + "звук не загрузился (" + request.Error + "): " + file);
            yield break;
        }
        // A newer question's sound took over while this one loaded.
        if (forPath != _playedAudio || IsDestroyed || _audioSource == null)
        {
            // This clip was not stored in _clip, so OnDestroy would not release it.
            clip.Destroy();
            yield break;
        }
        _clip?.Destroy();
        _clip = clip;
        _audioSource.Clip = clip;
        _audioSource.Volume = Sfx.EffectsVolume;
        _audioSource.Play();
    }

    // ---------------------------------------------------------------- transfer

    /// <summary>A pure client asks once per file; a host has every file of the pack it plays.</summary>
    private void RequestFromServer(string path)
    {
        if (IsServerInitialized || !IsClientInitialized) return;
        // Called every frame while a file is missing; MarkRequested is true the first time for a
        // key, so one request goes out. The key includes the pack id, so the same path in another
        // pack is asked for separately.
        if (!_inbox.MarkRequested(QuizMediaInbox.KeyOf(_activity?.PackId, path))) return;
        Log.Info(LogPrefix + "файла «" + path + "» нет — прошу у хоста.");
        _requestRpc.Send(path);
    }

    private void OnServerRequestMedia(string path, NetworkConnection? caller)
    {
        var activity = _activity;
        if (caller == null || activity == null || string.IsNullOrEmpty(path)) return;
        // Each request counts against the caller's allowance on the studio's runner.
        if (activity.Runner is not { } runner || !runner.AdmitGameRequest(caller)) return;
        // Brings the serving state up to the current paths before Admit decides, since a request
        // may arrive between a path change and the next Update.
        _serving.Follow(activity.ImagePath, activity.AudioPath);
        if (!_serving.Admit(caller.ClientId, path)) return;
        byte[]? file = ReadServed(activity.ServerPackFolder, path);
        if (file == null)
        {
            // The client is sent no reply, and as it asks once per key, it goes without this file.
            Log.Warning(LogPrefix + "«" + path + ServedRefusal);
            return;
        }
        int count = QuizMediaTransfer.ChunkCount(file.Length);
        // Each chunk repeats the pack id, path and total: the first two form the inbox key, and
        // the first chunk to arrive sizes the transfer. With a count of 3, the indices sent are 0,
        // 1 and 2.
        for (int i = 0; i < count; i++)
            _chunkRpc.Send(caller, activity.PackId, path, i, count, QuizMediaTransfer.Chunk(file, i));
    }

    /// <summary>The question file to send, read within the 2 MB the server sends, or null.</summary>
    public static byte[]? ReadServed(string? packFolder, string? path)
    {
        string? full = QuizMediaLoader.Resolve(packFolder, path);
        if (full == null || !File.Exists(full)) return null;
        return CappedFile.TryReadBytes(full, QuizMediaTransfer.MaxBytes, out _);
    }

    private void OnTargetMediaChunk(string packId, string path, int index, int count, byte[] chunk)
    {
        if (!IsClientInitialized) return;
        // The outcome can be ignored, because a written file is found by the per-frame lookup.
        // Pack id and path must match the requested key exactly, or the inbox drops the transfer.
        _inbox.Receive(CacheRoot, packId, path, index, count, chunk);
    }
}
