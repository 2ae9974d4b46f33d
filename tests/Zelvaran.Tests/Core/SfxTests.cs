/*
 * Covers clip choice, the built-in clip library, one-shot playback and the reading of ground
 * surfaces. Sfx and SurfaceProbe keep static state, so results depend on call order: the library
 * resource has to be registered before the first lookup, or ResetStatics has to follow. Playback
 * tests start a sound through Sfx, then find the object it created in the scene and inspect its
 * AudioSource. Surface tests build colliders, run one engine step and then probe a point, with
 * names turned into a SurfaceKind by the library's word lists.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Core;

public class SfxTests : GameTest
{
    /// <summary>
    /// Builds a quiet sine clip whose length is set in seconds, because the lifetime tests
    /// calculate from Length. At 0.5 s it holds half of SampleRate samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f)
    {
        int n = (int)(SfxSynth.SampleRate * seconds);
        var c = AudioClip.Create(name, n, SfxSynth.SampleRate);
        c.SetData(Enumerable.Range(0, n).Select(i => 0.3f * MathF.Sin(i * 0.2f)).ToArray());
        return c;
    }

    /// <summary>
    /// A roll equal to the last index moves on to the next one and wraps: count 3, last 2, roll 2
    /// gives 0, while roll 1 is kept as it is. One clip has to repeat, and a count of zero yields 0
    /// even with a last index of 5.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 0)]
    [InlineData(2, 1, 0, 0)]
    [InlineData(2, 0, 0, 1)]
    [InlineData(3, 2, 2, 0)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 5, 3, 0)]
    public void PickIndexNeverRepeatsTheLastOne(int count, int last, int roll, int expected)
    {
        Assert.Equal(expected, Sfx.PickIndex(count, last, roll));
    }

    [Fact]
    public void PickNeverPlaysTheSameClipTwiceInARow()
    {
        var clips = new[] { Clip("a"), Clip("b") };
        // Starts as if clips[1] had just played, so the first pick must already be clips[0]; with
        // two clips the 50 picks then alternate.
        int last = 1;
        var previous = clips[1];
        for (int i = 0; i < 50; i++)
        {
            var c = Sfx.Pick(clips, ref last);
            Assert.NotSame(previous, c);
            Assert.Same(clips[last], c);
            previous = c!;
        }
        // An index left over from a longer list, here 7, must not break a one-clip list: the clip
        // is returned and the index is rewritten to 0. Empty and null lists give null.
        int one = 7;
        Assert.Same(clips[0], Sfx.Pick(new[] { clips[0] }, ref one));
        Assert.Equal(0, one);
        Assert.Null(Sfx.Pick(Array.Empty<AudioClip>(), ref one));
        Assert.Null(Sfx.Pick(null, ref one));
    }

    /// <summary>
    /// Matching finds a word anywhere inside the name. Where two kinds match, the order of the
    /// checks decides: "SnowyLawn" is Snow rather than Grass, and "wood_rug" is Carpet rather than
    /// Wood. Concrete is the answer when nothing matches, including for empty and null names.
    /// </summary>
    [Theory]
    [InlineData("FrozenLake", SurfaceKind.Snow)]
    [InlineData("SnowyLawn", SurfaceKind.Snow)]
    [InlineData("old_PARQUET_floor", SurfaceKind.Wood)]
    [InlineData("RedRug", SurfaceKind.Carpet)]
    [InlineData("wood_rug", SurfaceKind.Carpet)]
    [InlineData("SteppeGround", SurfaceKind.Grass)]
    [InlineData("Brick", SurfaceKind.Concrete)]
    [InlineData("", SurfaceKind.Concrete)]
    [InlineData(null, SurfaceKind.Concrete)]
    public void NamesAreClassifiedByWordsInAnyCase(string? name, SurfaceKind expected)
    {
        Assert.Equal(expected, new SfxLibrary().Classify(name));
    }

    /// <summary>
    /// Every string contains the empty string, so a blank entry in a word list would match all
    /// names if it were not skipped. Skipping must not end the search either: "bc" after a blank is
    /// still found.
    /// </summary>
    [Fact]
    public void ContainsAnySkipsEmptyWords()
    {
        Assert.False(SfxLibrary.ContainsAny("abc", new[] { "", "x" }));
        Assert.True(SfxLibrary.ContainsAny("abc", new[] { "", "bc" }));
        Assert.False(SfxLibrary.ContainsAny("abc", null));
    }

    [Fact]
    public void BuiltInLibraryHasClipsOfEveryKindAndPicksImpactsByMass()
    {
        var lib = SfxLibrary.CreateBuiltIn();
        foreach (var kind in Enum.GetValues<SurfaceKind>())
            Assert.Equal(SfxSynth.Variants, lib.Steps(kind).Count);
        // A value outside the enum falls back to the very list used for Concrete, so callers need
        // no range check.
        Assert.Same(lib.Steps(SurfaceKind.Concrete), lib.Steps((SurfaceKind)42));
        Assert.NotSame(lib.Steps(SurfaceKind.Grass), lib.Steps(SurfaceKind.Snow));
        foreach (var list in new[] { lib.Jump, lib.Land, lib.Fall, lib.Punch, lib.DoorOpen, lib.DoorClose, lib.UiClick, lib.UiHover, lib.UiError })
        {
            Assert.NotEmpty(list);
            Assert.All(list, c => Assert.Equal(SfxSynth.SampleRate, c.Frequency));
        }
        // The lower bound of each heavier class is inclusive: 1.99 is light, 2 up to 7.99 is
        // medium, and 8 is heavy. Assert.Same works here because the library hands out its stored
        // list, not a new one per call.
        var light = lib.ImpactForMass(1.99f);
        var medium = lib.ImpactForMass(2f);
        var heavy = lib.ImpactForMass(8f);
        Assert.Same(medium, lib.ImpactForMass(7.99f));
        Assert.NotSame(light, medium);
        Assert.NotSame(medium, heavy);
        Assert.True(heavy[0].Length > light[0].Length);
    }

    [Fact]
    public void LibraryIsLoadedOnceAndAMissingOneStaysMissing()
    {
        // This first read has a purpose: it makes the load fail and the failure be remembered.
        // Registering the resource afterwards therefore has no effect until ResetStatics clears
        // that memory.
        Assert.Null(Sfx.Library);
        SfxLibrary.RegisterBuiltIn();
        Assert.Null(Sfx.Library); // no retry after a failed load
        Sfx.ResetStatics();
        var lib = Sfx.Library;
        Assert.NotNull(lib);
        Assert.Same(lib, Sfx.Library);
    }

    [Fact]
    public void PositionalOneShotIsATemporaryObjectAtEffectsVolume()
    {
        ServiceLocator.Register(new SettingsService(null));
        var s = ServiceLocator.Get<SettingsService>();
        // Settings are edited on a clone and handed back through Apply, so the service sees the
        // change as one step.
        var edited = s.Current.Clone();
        edited.EffectsVolume = 0.5f;
        s.Apply(edited);
        var clip = Clip("hit", 0.5f);

        // The source volume is the requested volume times the effects volume, 0.8 * 0.5 = 0.4.
        // Pitch 0 counts as 0.1 for the lifetime, so the 0.5 s clip lasts 0.5 * 10 + 0.1 = 5.1 s.
        Sfx.PlayAt(clip, new Vector3(1, 2, 3), 0.8f, 0f);
        var go = GameObject.Find(Sfx.OneShotObjectName)!;
        var source = go.GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.Equal((1f, 2f, 40f), (source.SpatialBlend, source.MinDistance, source.MaxDistance));
        Assert.Same(clip, source.Clip);
        Assert.Equal(clip.Length * 10f + 0.1f, go.GetComponent<SfxOneShotLifetime>()!.Remaining, 4);

        // 5 * 0.5 would be 2.5, so this call shows the volume being capped at 1. Its pitch of 1
        // also gives it a much shorter life than the first object, which lets one run of the loop
        // tell them apart.
        Sfx.PlayAt(clip, Vector3.Zero, 5f, 1f);
        var loud = GameObject.FindAll<AudioSource>().Single(a => a.GameObject != go && a.GameObject.Name == Sfx.OneShotObjectName);
        Assert.Equal(1f, loud.Volume);
        EngineLoop.Run(40, 0.02f); // 0.8 s: past 0.5 s + 0.1 s at pitch 1, well within 5.1 s at pitch 0
        Assert.False(EngineObject.IsAlive(loud.GameObject));
        Assert.True(EngineObject.IsAlive(go));
    }

    [Fact]
    public void FlatOneShotsShareOneKeptSource()
    {
        // A null clip returns before the shared object is made, which is why this has to be
        // checked ahead of the first real click.
        Sfx.Play2D(null);
        Assert.Null(GameObject.Find(Sfx.UiObjectName));
        var clip = Clip("click", 0.2f);
        Sfx.Play2D(clip, 1f, 1.5f);
        // The second call reuses the source and overwrites its pitch, so 1.2 is expected below and
        // not 1.5.
        Sfx.Play2D(clip, 1f, 1.2f);
        var ui = GameObject.Find(Sfx.UiObjectName)!;
        Assert.Single(GameObject.FindAll<AudioSource>());
        var source = ui.GetComponent<AudioSource>()!;
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(1.2f, source.Pitch);
        Assert.Equal(SceneManager.KeptScene, ui.Scene);
    }

    /// <summary>
    /// The lifetime is length divided by the absolute pitch, with the pitch held at 0.1 or more,
    /// plus 0.1 s. For 2 s that gives 2 / 1 + 0.1 = 2.1, 2 / 0.1 + 0.1 = 20.1 and, at pitch -2, 2 /
    /// 2 + 0.1 = 1.1. Without the floor, pitch 0 would divide by zero.
    /// </summary>
    [Fact]
    public void OneShotLifetimeCountsANearZeroPitchAsATenth()
    {
        Assert.Equal(2.1f, Sfx.OneShotLifetime(2f, 1f), 5);
        Assert.Equal(20.1f, Sfx.OneShotLifetime(2f, 0f), 5);
        Assert.Equal(1.1f, Sfx.OneShotLifetime(2f, -2f), 5);
    }
}

public class SurfaceProbeTests : GameTest
{
    /// <summary>
    /// A season whose Changed event drops its subscribers, so a test that flips IsWinter passes
    /// only if the probe reads the property when asked.
    /// </summary>
    private sealed class Season : ISeasonService
    {
        public bool IsWinter { get; set; }
        public event Action? Changed { add { } remove { } }
        public bool CanToggle => false;
        public void RequestToggle() { }
    }

    /// <summary>
    /// Runs before each test body, so the library is in place before the first probe looks it up
    /// and remembers the result.
    /// </summary>
    public SurfaceProbeTests()
    {
        SfxLibrary.RegisterBuiltIn();
    }

    /// <summary>
    /// Makes a 4 x 1 x 4 box to stand on. With no materials it gets no renderer at all, leaving the
    /// object name as the only clue; a null entry becomes an empty material slot.
    /// </summary>
    private static GameObject Ground(string name, Vector3 at, params string?[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        if (materials.Length > 0)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.SetSharedMaterials(materials.Select(m => m == null ? null : new Material(Shader.Lit, m)).ToArray());
        }
        return go;
    }

    /// <summary>
    /// Grounds in one test stand 10 apart and reach 2 to each side, so an x value selects exactly
    /// one of them.
    /// </summary>
    private static SurfaceKind At(float x) => SurfaceProbe.Detect(new Vector3(x, 0.5f, 0));

    [Fact]
    public void GroundIsReadFromMaterialsThenFromTheObjectName()
    {
        // Four routes to an answer: a later material decides after a plain one and an empty slot;
        // no renderer leaves the name; materials that say nothing special also fall through to the
        // name "Lawn too"; and a telling material beats the neutral name "Box".
        Ground("Tiles", new Vector3(0, 0, 0), "Plain", null, "Grass_Mat");
        Ground("Lawn", new Vector3(10, 0, 0));
        Ground("Lawn too", new Vector3(20, 0, 0), "Concrete", "Stone");
        Ground("Box", new Vector3(30, 0, 0), "Parquet");
        EngineLoop.Step(0.02f);
        Assert.Equal(SurfaceKind.Grass, At(0));
        Assert.Equal(SurfaceKind.Grass, At(10));
        Assert.Equal(SurfaceKind.Grass, At(20));
        Assert.Equal(SurfaceKind.Wood, At(30));
        Assert.Equal(SurfaceKind.Concrete, At(50)); // nothing below
    }

    /// <summary>
    /// The child has the collider but no renderer, so Carpet can come only from the material on the
    /// parent.
    /// </summary>
    [Fact]
    public void ARendererOnAParentCountsForAChildCollider()
    {
        var parent = new GameObject("Floor");
        parent.AddComponent<MeshRenderer>().SetSharedMaterials(new Material(Shader.Lit, "CarpetRed"));
        var child = Ground("Part", Vector3.Zero);
        child.Transform.SetParent(parent.Transform);
        EngineLoop.Step(0.02f);
        Assert.Equal(SurfaceKind.Carpet, At(0));
    }

    /// <summary>
    /// The cache holds the season-free answer, Grass, and winter is applied on each read. Caching
    /// the final Snow instead would leave it stale once IsWinter turns false; the count of 1 shows
    /// that no second entry is added per season.
    /// </summary>
    [Fact]
    public void WinterTurnsGrassToSnowWithoutClearingTheCache()
    {
        var season = new Season();
        ServiceLocator.Register<ISeasonService>(season);
        Ground("Meadow grass", Vector3.Zero);
        EngineLoop.Step(0.02f);
        Assert.Equal(SurfaceKind.Grass, At(0));
        season.IsWinter = true;
        Assert.Equal(SurfaceKind.Snow, At(0));
        season.IsWinter = false;
        Assert.Equal(SurfaceKind.Grass, At(0));
        Assert.Equal(1, SurfaceProbe.CachedCount);
    }

    [Fact]
    public void TriggersAreIgnoredAndTheCacheKeepsTheFirstAnswer()
    {
        // The trigger's box reaches above the floor's and encloses the probed point, so it would
        // win with Snow if triggers counted.
        var trigger = Ground("SnowZone", new Vector3(0, 0.2f, 0));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        var floor = Ground("Deck", new Vector3(0, -0.2f, 0));
        EngineLoop.Step(0.02f);
        Assert.Equal(SurfaceKind.Wood, At(0));
        // Renaming does not touch the cached entry, so the old answer stands until ResetStatics
        // drops it and the name is read again.
        floor.Name = "Snow now";
        Assert.Equal(SurfaceKind.Wood, At(0));
        SurfaceProbe.ResetStatics();
        Assert.Equal(SurfaceKind.Snow, At(0));
    }

    [Fact]
    public void WithoutALibraryEverythingIsConcrete()
    {
        // Undoes the constructor's registration before anything has asked for the library; after a
        // successful lookup the loaded one would still be in use. The name "Grass" would otherwise
        // classify as Grass.
        Resources.Unregister(Sfx.LibraryResource);
        Ground("Grass", Vector3.Zero);
        EngineLoop.Step(0.02f);
        Assert.Equal(SurfaceKind.Concrete, At(0));
    }
}
