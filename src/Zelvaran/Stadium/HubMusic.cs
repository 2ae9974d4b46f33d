/*
 * Update passes the unscaled frame time and the active scene's name to Step, which asks
 * HubMusicRules for the scene's track and loudness and moves one level towards a target. A change
 * of track first fades that level out, and only then does Switch swap the clip, so one source
 * serves both tracks. In hub scenes LookUp keeps references to the cinema, the stadium and the
 * listener, and InsideVenue uses them to silence the music within either venue. Awake has to run
 * first, since it makes the source and loads both clips.
 */
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Stadium;

/// <summary>The one background-music player of the main menu and the hub: it fades between the scenes' tracks,
/// falls silent inside the cinema hall and the stadium, and while anyone holds the music duck. Made once per
/// process after the first scene, never in batch mode.</summary>
public sealed class HubMusic : Component
{
    public const string ObjectName = "HubMusic";
    public const float FadePerSecond = 0.6f;
    public const float SearchEvery = 2f;

    private AudioSource? _source;
    private AudioClip? _menu;
    private AudioClip? _hub;
    private CinemaScreen? _cinema;
    private StadiumMusic? _stadium;
    private AudioListener? _listener;
    private float _searchTimer;
    private float _level;
    private HubMusicRules.Track _track = HubMusicRules.Track.None;

    public float Level => _level;
    public string CurrentTrack => _track != HubMusicRules.Track.None && _source?.Clip != null ? _source.Clip.Name : string.Empty;
    public AudioSource? Source => _source;

    public static void Create()
    {
        // The lookup by name makes a repeated call harmless: the object survives scene loads, so a
        // second one would play over it.
        if (Application.IsBatchMode || GameObject.Find(ObjectName) != null) return;
        var go = new GameObject(ObjectName);
        go.KeepAcrossLoads();
        go.AddComponent<HubMusic>();
    }

    protected override void Awake()
    {
        _source = GameObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Loop = true;
        _source.SpatialBlend = 0f;
        _source.Volume = 0f;
        // The clips are generated in code, so they must be registered before the two loads below
        // can find them.
        HubMusicClips.EnsureRegistered();
        _menu = Resources.Load<AudioClip>(HubMusicClips.MenuName);
        _hub = Resources.Load<AudioClip>(HubMusicClips.HubName);
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime, SceneManager.ActiveScene.Name);

    internal void Step(float dt, string sceneName)
    {
        var track = HubMusicRules.For(sceneName);
        float setting = SettingsService.CurrentOrNull?.MusicVolume ?? 1f;
        bool inside = false;
        if (track == HubMusicRules.Track.Hub)
        {
            LookUp(dt);
            inside = InsideVenue();
        }
        float wanted = HubMusicRules.Volume(track, setting, inside);
        float target;
        if (track == _track) target = MusicDuck.IsActive ? 0f : wanted;
        else
        {
            target = 0f;
            // The old clip is swapped only once it is practically silent, which avoids a click.
            // From the hub's full 0.28 at 0.6 a second the fade takes about 0.47 s; from the
            // menu's 0.55, about 0.92 s.
            if (_level <= 0.001f) Switch(track);
        }
        _level = MathEx.MoveTowards(_level, target, FadePerSecond * dt);
        if (_source != null) _source.Volume = _level;
    }

    private void Switch(HubMusicRules.Track track)
    {
        // Recorded even without a source, so Step sees the change as done and doesn't ask again.
        _track = track;
        if (_source == null) return;
        _source.Stop();
        _source.Clip = track switch
        {
            HubMusicRules.Track.Menu => _menu,
            HubMusicRules.Track.Hub => _hub,
            _ => null,
        };
        if (_source.Clip != null) _source.Play();
    }

    private void LookUp(float dt)
    {
        _searchTimer -= dt;
        if (_searchTimer > 0f) return;
        // With all three alive the timer stays expired, so a lost object is searched for on the
        // very next call; after a search the next waits 2 s.
        if (EngineObject.IsAlive(_cinema) && EngineObject.IsAlive(_stadium) && EngineObject.IsAlive(_listener)) return;
        _searchTimer = SearchEvery;
        if (!EngineObject.IsAlive(_cinema)) _cinema = GameObject.FindFirst<CinemaScreen>();
        if (!EngineObject.IsAlive(_stadium)) _stadium = GameObject.FindFirst<StadiumMusic>();
        if (!EngineObject.IsAlive(_listener)) _listener = GameObject.FindFirst<AudioListener>();
    }

    private bool InsideVenue()
    {
        // Without a listener the position is unknown, and the music plays on as if outside.
        if (!EngineObject.IsAlive(_listener)) return false;
        var p = _listener.Transform.Position;
        if (EngineObject.IsAlive(_cinema) &&
            VenueAmbience.IsInside(p, _cinema.Transform.Position, _cinema.Transform.Rotation, VenueAmbience.CinemaHalf)) return true;
        return EngineObject.IsAlive(_stadium) &&
               VenueAmbience.IsInside(p, _stadium.Transform.Position, _stadium.Transform.Rotation, VenueAmbience.StadiumHalf);
    }
}
