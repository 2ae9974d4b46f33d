/*
 * Walks the types of the listed assemblies by reflection and fails when a static that can change
 * is neither reset nor excused. MutableStatics picks the fields with IsMutable and yields them as
 * type and name; Unlisted drops those whose outermost type heads a reset entry, looks the rest up
 * in Allowed and returns what is left. Unlisted also notes which excuses it used, so the main test
 * can check the other way round and report excuses that no field needs. The last two tests feed
 * these helpers the small Probe class and hand-made pairs instead of the real assemblies.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;

namespace Zelvaran.Tests.Scenes;

/// <summary>Every mutable static of the game, the engine and the networking layer (a settable field, or a field
/// holding a collection that can be changed) is either reset through the one list of <see cref="GameStatics"/> or
/// named below with the reason it may live as long as the process. State that a session or a test leaves behind
/// otherwise leaks into the next one.</summary>
public sealed class MutableStaticsTests
{
    /// <summary>Statics that are no session state, by type (all its statics) or by type and field, with why.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        // The game: tables, caches and once-per-process set-up.
        ["Zelvaran.Activities.ActivityWire._registered"] = "the wire writers are registered once per process",
        ["Zelvaran.Activities.Naadym.KhoomeiHud"] = "fixed tables of the lanes' keys and labels",
        ["Zelvaran.Activities.LogRolling.LogWire._registered"] = "the wire writers are registered once per process",
        ["Zelvaran.Activities.Quiz.QuizWire._registered"] = "the wire writers are registered once per process",
        ["Zelvaran.Activities.Shamans.ShamanWire._registered"] = "the wire writers are registered once per process",
        ["Zelvaran.Activities.Shamans.ShamanSounds.ClipCache"] = "generated clips, kept for the process and made again once destroyed",
        ["Zelvaran.Activities.Shamans.ShamanSpectralEffects.FloorHits"] = "a scratch buffer of ray hits, written by every floor probe",
        ["Zelvaran.Activities.LogRolling.LogLineOfSight.Hits"] = "a scratch buffer of ray hits, cleared by every cast",
        ["Zelvaran.Player.FirstPersonViewModel.Hits"] = "a scratch buffer of ray hits, cleared by every cast",
        ["Zelvaran.Activities.Rayon.TolobAnimIds"] = "the fixed clip, fidget and gesture tables of the district's NPCs",
        ["Zelvaran.Activities.Rayon.TolobScheduleTable.NothingInParticular"] = "the fixed one-entry list of an empty slot",
        ["Zelvaran.Activities.Rayon.NpcGroundMotion.Hits"] = "a scratch buffer of ray and sweep hits, cleared by every cast",
        ["Zelvaran.Activities.Rayon.TolobAnimatorSetup._shared"] = "the one controller made in code and shared read-only by every NPC body",
        ["Zelvaran.Activities.Rayon.TolobVoiceSynth"] = "fixed formant, gain and damping tables of the voices",
        ["Zelvaran.Scenes.WorldNewSquat"] = "fixed tables of the yard toughs' places and roles",
        ["Zelvaran.Scenes.WorldNewRiders"] = "fixed tables of the Priora riders' places, roles, seats and roof points",
        ["Zelvaran.Cinema.CinemaScreenSurface._splash"] = "a generated texture, made again once destroyed",
        ["Zelvaran.Data.PackPaths.DeviceNames"] = "a fixed table of the device names a pack path may not take",
        ["Zelvaran.Core.DisplayTextRules.Fillers"] = "a fixed table of filler words",
        ["Zelvaran.Core.PackagedContent._effectiveRoot"] = "set and put back by the content mirror (ContentMirror.ResetForTests)",
        ["Zelvaran.Interaction.ToolSetDown"] = "fixed tables of set-down distances and turns",
        ["Zelvaran.Player.AvatarNaming"] = "reset by NetworkPlayer.ResetStatics, which forwards to it",
        ["Zelvaran.Player.MetalIcons"] = "fixed stroke tables of the icons",
        ["Zelvaran.Stadium.HubMusicClips"] = "fixed chord and note tables of the generated background loops",
        ["Zelvaran.UI.PromptText.Keys"] = "the fixed table of the town's prompts and their text keys",
        ["Zelvaran.UI.SettingsChoices.QualityKeys"] = "the fixed set of quality levels that have a text key",
        ["Zelvaran.Player.MobileControlSymbols.Table"] = "a fixed table of the touch buttons' symbols",
        ["Zelvaran.Player.MobileTouchControls.ContextButtons"] = "a fixed table of the context buttons",
        ["Zelvaran.Player.RagdollRig.Parts"] = "the fixed table of the rag doll's parts",
        ["Zelvaran.Player.TouchOverlay.Docks"] = "the fixed table of the overlay's docks",
        ["Zelvaran.Player.TouchSprites"] = "generated sprites, made again once destroyed",
        ["Zelvaran.Scenes.WorldNewBatching.BatchedGroups"] = "a fixed table of the town's groups",
        ["Zelvaran.Scenes.WorldNewDress"] = "fixed tables of doors, markers and signs",
        ["Zelvaran.Scenes.WorldNewFootball"] = "fixed tables of the pitch's arena and spectator places",
        ["Zelvaran.Scenes.WorldNewSignUp.Stands"] = "a fixed table of the sign-up stands' places",
        ["Zelvaran.Scenes.WorldNewSpaces.HouseOrder"] = "a fixed table of the houses' order",
        ["Zelvaran.UI.PromptText.Keys"] = "a fixed table of the prompts' localization keys",
        ["Zelvaran.UI.SettingsChoices.QualityKeys"] = "a fixed table of the quality levels' localization keys",
        ["Zelvaran.UiKit.UiSkin"] = "generated sprites of the UI kit, made again once their texture is destroyed",
        ["Zelvaran.UiKit.UiTheme"] = "generated textures and styles of the UI kit, made again once a texture is destroyed",
        ["Zelvaran.World.Ambience.NatureLoops.Resources"] = "a fixed table of the loops' names",
        ["Zelvaran.Vehicles.EngineSound.SourceNames"] = "a fixed table of the engine sources' run-time names",
        ["Zelvaran.Vehicles.EngineVoice.Suffixes"] = "a fixed table of a voice's six recordings",
        ["Zelvaran.Vehicles.DeliverySearch.Corners"] = "a fixed table of the four corners a delivered car must stand on",
        ["Zelvaran.World.Town.FestivalBuilder.Festive"] = "a fixed table of colours",
        ["Zelvaran.World.Town.StudioInterior"] = "fixed tables of the studio's tiers and steps",
        ["Zelvaran.World.Town.TerrainShape.RiverProfile"] = "the fixed profile of the river",
        ["Zelvaran.World.Town.TownGroups"] = "fixed tables of the town's group names",
        ["Zelvaran.World.Town.TownLayout"] = "the town plan: fixed tables, and the surfaces built once from them",
        ["Zelvaran.World.Town.WoodenHouse"] = "fixed tables of paints and roofs",

        // The engine: its loop, modules and devices. EngineLoop.Shutdown resets the world, scenes, time,
        // application, resources and preferences, and every module's Shutdown its own statics.
        ["Zelvaran.Engine.EngineLoop"] = "the loop itself; Shutdown empties it",
        ["Zelvaran.Engine.World"] = "reset by EngineLoop.Shutdown",
        ["Zelvaran.Engine.SceneManager"] = "reset by EngineLoop.Shutdown",
        ["Zelvaran.Engine.SceneRegistry"] = "the scene builders a process registers once",
        ["Zelvaran.Engine.Time"] = "reset by EngineLoop.Shutdown",
        ["Zelvaran.Engine.Resources"] = "reset by EngineLoop.Shutdown",
        ["Zelvaran.Engine.Preferences"] = "reset by EngineLoop.Shutdown",
        ["Zelvaran.Engine.Log"] = "the process's log and its file; tests remove their listeners",
        ["Zelvaran.Engine.Audio.AudioNative"] = "the process's OpenAL library and driver choice",
        ["Zelvaran.Engine.Audio.AudioOutput._generations"] = "counts output devices in the process",
        ["Zelvaran.Engine.Audio.AudioSpectrum"] = "scratch buffers of the spectrum's FFT",
        ["Zelvaran.Engine.Physics3D.Collider._nextId"] = "ids unique within the process",
        ["Zelvaran.Engine.Physics3D.Collider.BodyChanges"] = "a count of colliders moved between bodies that a world compares with the count it saw last; only its changes count",
        ["Zelvaran.Engine.Physics3D.PhysicsBody._nextId"] = "ids unique within the process",
        ["Zelvaran.Engine.Scene._nextHandle"] = "handles unique within the process",
        ["Zelvaran.Engine.Physics3D.PhysicsModule"] = "the running module; its Shutdown clears it",
        ["Zelvaran.Engine.Navigation.NavigationModule"] = "the running module; its Shutdown clears it",
        ["Zelvaran.Engine.Navigation.Navigation.LastExpanded"] = "the count of the last path search, set afresh by every search",
        ["Zelvaran.Engine.ComponentCallbacks.Cache"] = "which callbacks each component type overrides",
        ["Zelvaran.Engine.Transform"] = "a counter of rect changes the UI compares between frames",
        ["Zelvaran.Engine.Input.InputControlPath.Controls"] = "the fixed table of control paths",
        ["Zelvaran.Engine.Input.InputSystem"] = "reset by the input module's Shutdown",
        ["Zelvaran.Engine.Input.RaylibInputSource.KeyCodes"] = "the fixed table of key codes",
        ["Zelvaran.Engine.Rendering.BillboardRenderer"] = "a shared quad and material of the renderer",
        ["Zelvaran.Engine.Rendering.LineRenderer"] = "a shared material of the renderer",
        ["Zelvaran.Engine.Rendering.ParticleSystem"] = "a shared texture of the renderer",
        ["Zelvaran.Engine.Rendering.Display"] = "reset by the rendering module's Shutdown",
        ["Zelvaran.Engine.Rendering.GlyphAtlas.ByFace"] = "glyph atlases by font face",
        ["Zelvaran.Engine.Rendering.GlRenderer.SoftwareNames"] = "the fixed table of renderer names that draw on the processor",
        ["Zelvaran.Engine.Rendering.GpuReadback"] = "reset by the rendering module's Shutdown",
        ["Zelvaran.Engine.Rendering.Instancing"] = "reset by the rendering module's Shutdown",
        ["Zelvaran.Engine.Rendering.OverlayPass"] = "the drawers of the overlay pass, cleared with the renderer",
        ["Zelvaran.Engine.Rendering.PostProcessVolume.Live"] = "live volumes; each leaves when it is disabled",
        ["Zelvaran.Engine.Rendering.RaylibBackend._open"] = "the one window of the process",
        ["Zelvaran.Engine.Rendering.RenderDevice"] = "the device of the running backend",
        ["Zelvaran.Engine.Rendering.RenderPipeline"] = "camera events of the pipeline",
        ["Zelvaran.Engine.Rendering.RenderSettings"] = "reset by the rendering module's Shutdown",
        ["Zelvaran.Engine.Rendering.RenderStats"] = "frame counters, restarted every frame",
        ["Zelvaran.Engine.Rendering.Shader"] = "built-in shaders and their common source",
        ["Zelvaran.Engine.Rendering.StaticBatch"] = "live batches; each leaves when it is destroyed",
        ["Zelvaran.Engine.Rendering.StaticBatching"] = "reset by the rendering module's Shutdown",
        ["Zelvaran.Engine.Text.FontAsset._default"] = "reset by the UI module's Shutdown",
        ["Zelvaran.Engine.Text.FontLibrary"] = "the fonts found in the process's content folder",
        ["Zelvaran.Engine.UI.EventSystem.EnabledSystems"] = "reset by the UI module's Shutdown",
        ["Zelvaran.Engine.UI.FontAtlasCache"] = "font atlases, cleared with the UI renderer",
        ["Zelvaran.Engine.UI.Gui"] = "reset by the UI module's Shutdown",
        ["Zelvaran.Engine.UI.GuiLayout.Groups"] = "reset with the immediate-mode GUI",
        ["Zelvaran.Engine.UI.LayoutRebuilder.Order"] = "a scratch list of one layout pass",
        ["Zelvaran.Engine.UI.RectTransform.GlobalVersion"] = "a counter the UI compares between frames",
        ["Zelvaran.Engine.UI.SafeArea._override"] = "reset by the UI module's Shutdown",
        ["Zelvaran.Engine.UI.TextLabel.TextChanged"] = "reset by the UI module's Shutdown",
        ["Zelvaran.Engine.UI.UiModule"] = "the UI module's roots; its Shutdown clears them",
        ["Zelvaran.Engine.UI.UiRenderer"] = "the UI renderer's graphics and GPU resources",
        ["Zelvaran.Engine.Video.FfmpegTools._overrideFolder"] = "where a test or a host points the ffmpeg tools",
        ["Zelvaran.Engine.Animation"] = "fixed tables of the humanoid's bones and poses",

        // The networking layer.
        ["Zelvaran.Net.NetSerializer`1"] = "the writer and reader of each wire type, registered once per process",
        ["Zelvaran.Net.NetSerializers._done"] = "the built-in wire types are registered once per process",
        ["Zelvaran.Net.NetworkManager"] = "the running manager, and warnings given once per process",
    };

    /// <summary>
    /// One known type leads to each assembly, so a new class in any of them is checked without
    /// being named here. The test assembly is not among them, which keeps Probe and this class's
    /// own dictionary out of the main test.
    /// </summary>
    private static readonly Assembly[] Assemblies =
    {
        typeof(GameStatics).Assembly, typeof(EngineLoop).Assembly, typeof(NetworkManager).Assembly,
    };

    /// <summary>A type whose name heads an entry of the reset list ("Sfx" of "Sfx.ResetStatics"): its reset puts
    /// back what of it a session changes, so all its statics count as listed.</summary>
    private static HashSet<string> ResetTypes() =>
        GameStatics.SessionState.Concat(GameStatics.ProcessState)
            .Select(s => s.Name.Split('.')[0]).ToHashSet(StringComparer.Ordinal);

    /// <summary>A field that holds state: settable, or a collection that can be changed through it.</summary>
    internal static bool IsMutable(FieldInfo field)
    {
        // A const has no storage that could change. It must be ruled out first, because IsInitOnly
        // is false for a const too and the next check would call it mutable.
        if (field.IsLiteral) return false;
        // Without readonly the field can be given a new value, so it counts whatever its type: a
        // counter, a flag, a cached object or the delegate behind a static event.
        if (!field.IsInitOnly) return true;
        // The declared type decides, not the object held at run time, so an array behind a
        // read-only interface is judged by the interface.
        var type = field.FieldType;
        // A readonly field that holds no collection counts as fixed; the members of the object
        // behind it are not looked at. A string is enumerable, yet its characters cannot be
        // changed, so it is let out by name.
        if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // Declared read-only: nothing can be added or set through the field.
        if (type.IsGenericType && type.Name.StartsWith("IReadOnly", StringComparison.Ordinal)) return false;
        // ReadOnlyCollection is a class whose name does not start with IReadOnly, so the prefix
        // test above misses it. Comparing the generic definition matches it whatever its element
        // type.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>)) return false;
        // What is left is a readonly field with a collection such as an array, a List or a
        // Dictionary. The keyword fixes the reference and not the contents, so even a table that
        // nobody writes to is reported and needs a reset or an entry in Allowed.
        return true;
    }

    /// <summary>
    /// Turns a field's raw name into the one a person would write in Allowed, so that
    /// auto-properties and plain fields are listed alike.
    /// </summary>
    private static string FieldName(FieldInfo field)
    {
        // For Probe's auto-property the raw name holds "Property" between angle brackets, the
        // closing one at index 9, so the range 1..9 cuts out just that word. A name without a
        // leading bracket passes unchanged.
        string name = field.Name;
        // An auto-property's field: "<Name>k__BackingField" reads as the property.
        if (name.StartsWith('<')) name = name[1..name.IndexOf('>')];
        return name;
    }

    /// <summary>
    /// Runs lazily: a type is examined when the caller draws the next pair. Each pair names the
    /// type that declares the field. With types from GetTypes, a generic class appears once as its
    /// open definition, not once for each type argument.
    /// </summary>
    internal static IEnumerable<(Type Type, string Field)> MutableStatics(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            // Closure classes keep their cached lambdas in settable static fields, which are no
            // state of the game. Such types carry the attribute or a name with a leading angle
            // bracket, so either sign leaves the whole type out.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
            // GetFields returns nothing unless a visibility is asked for along with Static, and a
            // private field such as _registered leaks as easily as a public one. DeclaredOnly
            // keeps a field with the class that declares it.
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsMutable(field)) yield return (type, FieldName(field));
        }
    }

    /// <summary>
    /// Climbs from a nested class to the top-level one around it, so that a reset entry for a class
    /// also covers the classes nested in it. Probe, for example, leads to MutableStaticsTests; a
    /// type that is not nested comes back as it is.
    /// </summary>
    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>The statics that are neither reset through the list nor allowed, as "Type.field".</summary>
    internal static IReadOnlyList<string> Unlisted(IEnumerable<(Type Type, string Field)> statics,
        ISet<string> resetTypes, IReadOnlyDictionary<string, string> allowed, ISet<string> usedEntries)
    {
        // The list is complete when the method returns, and usedEntries with it. An iterator would
        // fill usedEntries only while being enumerated, and a caller reading it straight after the
        // call would find it empty.
        var found = new List<string>();
        foreach (var (type, field) in statics)
        {
            // The reset list is asked first, so a static that it covers does not mark an excuse as
            // used. The comparison is on the simple class name, without the namespace, because
            // that is all ResetTypes can take from an entry such as Sfx.ResetStatics.
            if (resetTypes.Contains(Outermost(type).Name)) continue;
            // Reflection joins a nested type to its outer one with a plus, while Allowed uses dots
            // throughout. A generic type keeps its arity mark, which is why NetSerializer is
            // listed with `1 at the end.
            string full = type.FullName!.Replace('+', '.');
            string member = full + "." + field;
            // The narrowest match wins: first the single field, then the whole type, then an entry
            // that is an outer type or a namespace of it, as Zelvaran.Engine.Animation is. The dot
            // added to the key stops half names: the entry Zelvaran.Engine.Rendering.StaticBatch
            // does not cover the type StaticBatching. When nothing fits, FirstOrDefault gives
            // null.
            string? entry = allowed.ContainsKey(member) ? member
                : allowed.ContainsKey(full) ? full
                : allowed.Keys.FirstOrDefault(k => full.StartsWith(k + ".", StringComparison.Ordinal));
            if (entry != null)
            {
                // Only the entry that matched is marked. Where a type has both a field entry and a
                // type entry, the field entry takes its own field, and the type entry counts as
                // used only if another field needs it.
                usedEntries.Add(entry);
                continue;
            }
            // The name is reported in the very form that Allowed takes as a key, so it can be
            // copied from the failure into the list.
            found.Add(member);
        }
        return found;
    }

    [Fact]
    public void EveryMutableStaticIsResetThroughTheListOrAllowedWithAReason()
    {
        // Unlisted fills this set as a side effect, so its call has to come before the stale check
        // below, or every entry would look unused.
        var used = new HashSet<string>(StringComparer.Ordinal);
        // The statics of all the assemblies go through in one call with one set. A call for each
        // assembly with a fresh set would report the entries of the others as stale.
        var unlisted = Unlisted(MutableStatics(Assemblies.SelectMany(a => a.GetTypes())), ResetTypes(), Allowed, used);
        // Checking the count with a message of its own names every missing static in one run, and
        // the ordinal sort keeps the order the same under any culture.
        Assert.True(unlisted.Count == 0,
            "Mutable statics that nothing resets (add them to GameStatics, or to the allow-list here with why they may " +
            "outlive a session):\n" + string.Join("\n", unlisted.OrderBy(s => s, StringComparer.Ordinal)));
        // An entry turns up here when its field was removed, renamed or made unchangeable, and
        // also when its class joined the reset list, because Unlisted then skips the class before
        // it looks at Allowed.
        var stale = Allowed.Keys.Where(k => !used.Contains(k)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        Assert.True(stale.Length == 0, "Allowed statics that no longer exist (drop them from the list):\n" + string.Join("\n", stale));
    }

    [Fact]
    public void EveryAllowedStaticSaysWhy()
    {
        // The key is passed as the message, so an entry without a reason is named. A reason made
        // of blanks counts as none.
        Assert.All(Allowed, entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), entry.Key));
    }

    /// <summary>
    /// Samples of the field kinds that IsMutable tells apart, looked at only through reflection. A
    /// field added here that counts as mutable must also join the names expected by the test below.
    /// </summary>
    private static class Probe
    {
        /// <summary>
        /// Left out by the IsLiteral check.
        /// </summary>
        public const int Constant = 1;
        /// <summary>
        /// Left out because it is readonly and an int is no collection.
        /// </summary>
        public static readonly int Fixed = 1;
        /// <summary>
        /// Counts because readonly is missing; the start value plays no part.
        /// </summary>
        public static int Settable = Environment.ProcessorCount;
        /// <summary>
        /// The setter makes the hidden field settable. With a getter alone the hidden field would
        /// be readonly, and an int would then be left out.
        /// </summary>
        public static int Property { get; set; }
        /// <summary>
        /// The list cannot be replaced, but items can be added to it.
        /// </summary>
        public static readonly List<int> Growing = new();
        /// <summary>
        /// Its element can still be overwritten, which readonly does not prevent.
        /// </summary>
        public static readonly int[] Table = { 1 };
        /// <summary>
        /// Holds an array as Table does, but the declared interface offers no way to change it.
        /// </summary>
        public static readonly IReadOnlyList<int> ReadOnlyTable = new[] { 1 };
        /// <summary>
        /// Left out by the string exception; without that it would count, since a string is a
        /// sequence of characters.
        /// </summary>
        public static readonly string Text = "";
    }

    [Fact]
    public void SettableFieldsAndChangeableCollectionsCountAsMutable()
    {
        // Reflection promises no order of fields, so the names are sorted, and the expected array
        // has to be in ordinal order as well.
        var found = MutableStatics(new[] { typeof(Probe) }).Select(s => s.Field).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(new[] { "Growing", "Property", "Settable", "Table" }, found);
    }

    [Fact]
    public void AStaticOfATypeInTheResetListPassesAndAnUnlistedOneIsNamed()
    {
        // The pairs go straight to Unlisted, which judges by names alone, so it does not matter
        // that IsMutable would turn string.Empty down as a readonly string.
        var statics = new[] { (typeof(Probe), "Settable"), (typeof(string), "Empty") };
        // The reset set names the outer class, and Probe's field passes because Outermost climbs
        // to it. The empty dictionary can excuse nothing, so the string's field is left over.
        var unlisted = Unlisted(statics, new HashSet<string> { "MutableStaticsTests" }, new Dictionary<string, string>(),
            new HashSet<string>());
        Assert.Equal(new[] { "System.String.Empty" }, unlisted);
    }
}
