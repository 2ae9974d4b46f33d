/*
 * Holds the clips that sound code picks from and decides which list fits a surface or a struck
 * mass. RegisterBuiltIn places a library under the resource name that Sfx.Library loads, and
 * CreateBuiltIn makes it by synthesizing clips and handing them to SetClips and SetBodyClips.
 * Before those two run the clip lists are empty, for which Sfx.Pick returns null and the play
 * methods stay silent. Sfx.Library remembers its first load, even a failed one, so registration
 * has to come before the first use of it.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Core;

/// <summary>The sound-effect asset: clip lists per kind, the mass thresholds of impacts and the word lists by which
/// ground is recognised from material and object names.</summary>
public sealed class SfxLibrary
{
    private List<AudioClip> _stepsConcrete = new();
    private List<AudioClip> _stepsGrass = new();
    private List<AudioClip> _stepsSnow = new();
    private List<AudioClip> _stepsWood = new();
    private List<AudioClip> _stepsCarpet = new();
    private List<AudioClip> _impactLight = new();
    private List<AudioClip> _impactMedium = new();
    private List<AudioClip> _impactHeavy = new();
    /// <summary>
    /// Exclusive upper limits of the light and medium classes: with 2 and 8, a mass of 1.9 is
    /// light, 2 is medium and 8 is heavy.
    /// </summary>
    private float _lightMass = 2f;
    private float _mediumMass = 8f;
    private List<AudioClip> _jump = new();
    private List<AudioClip> _land = new();
    private List<AudioClip> _fall = new();
    private List<AudioClip> _punch = new();
    private List<AudioClip> _doorOpen = new();
    private List<AudioClip> _doorClose = new();
    private List<AudioClip> _uiClick = new();
    private List<AudioClip> _uiHover = new();
    private List<AudioClip> _uiError = new();
    /// <summary>
    /// Entries are looked for inside a lowercased name, so they must be lower case themselves or
    /// they never match. A part of a word is enough: "Playground" counts as grass through "ground".
    /// </summary>
    private readonly List<string> _snowWords = new() { "snow", "icehole", "yeniseiice", "frozen" };
    private readonly List<string> _grassWords = new() { "grass", "lawn", "dirt", "soil", "earth", "steppe", "ground", "sand" };
    private readonly List<string> _woodWords = new() { "wood", "plank", "parquet", "deck" };
    private readonly List<string> _carpetWords = new() { "carpet", "rug" };

    public IReadOnlyList<AudioClip> Jump => _jump;
    public IReadOnlyList<AudioClip> Land => _land;
    public IReadOnlyList<AudioClip> Fall => _fall;
    public IReadOnlyList<AudioClip> Punch => _punch;
    public IReadOnlyList<AudioClip> DoorOpen => _doorOpen;
    public IReadOnlyList<AudioClip> DoorClose => _doorClose;
    public IReadOnlyList<AudioClip> UiClick => _uiClick;
    public IReadOnlyList<AudioClip> UiHover => _uiHover;
    public IReadOnlyList<AudioClip> UiError => _uiError;

    /// <summary>
    /// Concrete has no arm of its own: it shares the default with any kind not named here, so a new
    /// SurfaceKind sounds like concrete until it gets an arm.
    /// </summary>
    public IReadOnlyList<AudioClip> Steps(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Grass => _stepsGrass,
        SurfaceKind.Snow => _stepsSnow,
        SurfaceKind.Wood => _stepsWood,
        SurfaceKind.Carpet => _stepsCarpet,
        _ => _stepsConcrete,
    };

    /// <summary>
    /// The order of the tests matters, since the second relies on the first having taken the light
    /// masses. NaN fails both comparisons and gets the heavy list.
    /// </summary>
    public IReadOnlyList<AudioClip> ImpactForMass(float mass) =>
        mass < _lightMass ? _impactLight : mass < _mediumMass ? _impactMedium : _impactHeavy;

    /// <summary>Snow before carpet before wood before grass, so "snowy lawn" is snow and "wood rug" is carpet.</summary>
    public SurfaceKind Classify(string? name)
    {
        if (string.IsNullOrEmpty(name)) return SurfaceKind.Concrete;
        // ContainsAny compares ordinally, so the case has to be removed here.
        string lower = name.ToLowerInvariant();
        if (ContainsAny(lower, _snowWords)) return SurfaceKind.Snow;
        if (ContainsAny(lower, _carpetWords)) return SurfaceKind.Carpet;
        if (ContainsAny(lower, _woodWords)) return SurfaceKind.Wood;
        if (ContainsAny(lower, _grassWords)) return SurfaceKind.Grass;
        return SurfaceKind.Concrete;
    }

    /// <summary>
    /// Case-sensitive substring search. Empty words are skipped because every string contains the
    /// empty one, and a single blank entry would otherwise match every name.
    /// </summary>
    public static bool ContainsAny(string text, IReadOnlyList<string>? words)
    {
        if (words == null) return false;
        foreach (var w in words)
            if (!string.IsNullOrEmpty(w) && text.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    public void SetClips(IEnumerable<AudioClip> stepsConcrete, IEnumerable<AudioClip> stepsGrass,
        IEnumerable<AudioClip> stepsSnow, IEnumerable<AudioClip> stepsWood, IEnumerable<AudioClip> stepsCarpet,
        IEnumerable<AudioClip> impactLight, IEnumerable<AudioClip> impactMedium, IEnumerable<AudioClip> impactHeavy,
        IEnumerable<AudioClip> punch, IEnumerable<AudioClip> doorOpen, IEnumerable<AudioClip> doorClose,
        IEnumerable<AudioClip> uiClick, IEnumerable<AudioClip> uiHover, IEnumerable<AudioClip> uiError)
    {
        // ToList copies each sequence, so later changes by the caller don't reach the library. The
        // fields get new lists rather than refilled ones: a list handed out earlier keeps its old
        // clips.
        _stepsConcrete = stepsConcrete.ToList();
        _stepsGrass = stepsGrass.ToList();
        _stepsSnow = stepsSnow.ToList();
        _stepsWood = stepsWood.ToList();
        _stepsCarpet = stepsCarpet.ToList();
        _impactLight = impactLight.ToList();
        _impactMedium = impactMedium.ToList();
        _impactHeavy = impactHeavy.ToList();
        _punch = punch.ToList();
        _doorOpen = doorOpen.ToList();
        _doorClose = doorClose.ToList();
        _uiClick = uiClick.ToList();
        _uiHover = uiHover.ToList();
        _uiError = uiError.ToList();
    }

    /// <summary>
    /// Independent of SetClips: each of the two leaves the other's lists alone, so a full library
    /// needs both calls.
    /// </summary>
    public void SetBodyClips(IEnumerable<AudioClip> jump, IEnumerable<AudioClip> land, IEnumerable<AudioClip> fall)
    {
        _jump = jump.ToList();
        _land = land.ToList();
        _fall = fall.ToList();
    }

    /// <summary>The game's own library: every clip made by <see cref="SfxSynth"/>.</summary>
    public static SfxLibrary CreateBuiltIn()
    {
        static AudioClip Clip(string name, float[] samples)
        {
            var clip = AudioClip.Create(name, samples.Length, SfxSynth.SampleRate);
            clip.SetData(samples);
            return clip;
        }

        // The variant number goes both to the synth and into the clip's name: "step_grass_0" is
        // variant 0, and the last is SfxSynth.Variants - 1.
        IEnumerable<AudioClip> Variants(string name, Func<int, float[]> make) =>
            Enumerable.Range(0, SfxSynth.Variants).Select(v => Clip(name + "_" + v, make(v))).ToList();

        var lib = new SfxLibrary();
        // Arguments are matched by position and share one type, so a swapped pair would compile
        // and play the wrong sounds. Impact levels 0, 1 and 2 fill the light, medium and heavy
        // lists.
        lib.SetClips(
            Variants("step_concrete", v => SfxSynth.Step(SurfaceKind.Concrete, v)),
            Variants("step_grass", v => SfxSynth.Step(SurfaceKind.Grass, v)),
            Variants("step_snow", v => SfxSynth.Step(SurfaceKind.Snow, v)),
            Variants("step_wood", v => SfxSynth.Step(SurfaceKind.Wood, v)),
            Variants("step_carpet", v => SfxSynth.Step(SurfaceKind.Carpet, v)),
            Variants("impact_light", v => SfxSynth.Impact(0, v)),
            Variants("impact_medium", v => SfxSynth.Impact(1, v)),
            Variants("impact_heavy", v => SfxSynth.Impact(2, v)),
            Variants("punch", SfxSynth.Punch),
            new[] { Clip("door_open", SfxSynth.DoorOpen()) },
            new[] { Clip("door_close", SfxSynth.DoorClose()) },
            new[] { Clip("ui_click", SfxSynth.UiClick()) },
            new[] { Clip("ui_hover", SfxSynth.UiHover()) },
            new[] { Clip("ui_error", SfxSynth.UiError()) });
        lib.SetBodyClips(Variants("jump", SfxSynth.Jump), Variants("land", SfxSynth.Land), Variants("fall", SfxSynth.Fall));
        return lib;
    }

    /// <summary>Start-up hook: puts the built-in library where <see cref="Sfx.Library"/> loads it from.</summary>
    public static void RegisterBuiltIn()
    {
        // A library already found under this name is kept, and the built-in clips are then not
        // synthesized at all.
        if (Resources.Load<SfxLibrary>(Sfx.LibraryResource) == null) Resources.Register(Sfx.LibraryResource, CreateBuiltIn());
    }
}
