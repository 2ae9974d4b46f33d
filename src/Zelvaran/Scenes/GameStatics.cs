using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Activities.Rayon;
using Zelvaran.Activities.Shamans;
using Zelvaran.AutoPlay;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Interaction;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.UiKit;
using Zelvaran.Vehicles;
using Zelvaran.World.Markers;
using Zelvaran.World.Zones;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The one list of the game's process-wide statics. It lives at the top of the game so that it can name
/// a static of any folder; the start-up hooks and the test base both reset from it, so a static added here is
/// reset by both.</summary>
public static class GameStatics
{
    /// <summary>What a running session fills in: emptied before anything at every start-up, in this order.</summary>
    public static IReadOnlyList<StaticReset> SessionState { get; } = new[]
    {
        new StaticReset("ServiceLocator.ResetOnPlay", ServiceLocator.ResetOnPlay),
        new StaticReset("SpectateFeed.ResetStatics", SpectateFeed.ResetStatics),
        new StaticReset("Sfx.ResetStatics", Sfx.ResetStatics),
        new StaticReset("SurfaceProbe.ResetStatics", SurfaceProbe.ResetStatics),
        new StaticReset("NetworkPlayer.ResetStatics", NetworkPlayer.ResetStatics),
        new StaticReset("UiInputFocus.ResetStatics", UiInputFocus.ResetStatics),
        new StaticReset("WorldBounds.ResetStatics", WorldBounds.ResetStatics),
        new StaticReset("ZoneVisibility.ResetStatics", ZoneVisibility.ResetStatics),
        new StaticReset("PlaceMarker.ResetStatics", PlaceMarker.ResetStatics),
        new StaticReset("ActivityRunner.ResetStatics", ActivityRunner.ResetStatics),
        new StaticReset("ActivityArena.ResetStatics", ActivityArena.ResetStatics),
        new StaticReset("ShamanLocation.ResetStatics", ShamanLocation.ResetStatics),
        new StaticReset("DeliveryLocation.ResetStatics", DeliveryLocation.ResetStatics),
        new StaticReset("ActivityRoom.ResetStatics", ActivityRoom.ResetStatics),
        new StaticReset("ActivityRunner.IgnoreComingSoon", () => ActivityRunner.IgnoreComingSoon = false),
        new StaticReset("AutoTestDriver.ResetStatics", AutoTestDriver.ResetStatics),
        new StaticReset("PlayerCombat.ResetStatics", PlayerCombat.ResetStatics),
        new StaticReset("CombatEffects.ResetStatics", CombatEffects.ResetStatics),
        new StaticReset("PlayerCamera.ResetStatics", PlayerCamera.ResetStatics),
        new StaticReset("Vehicle.ResetStatics", Vehicle.ResetStatics),
        new StaticReset("WaterRescue.ResetStatics", WaterRescue.ResetStatics),
        new StaticReset("TownPrebuild.ResetStatics", TownPrebuild.ResetStatics),
    };

    /// <summary>What a process sets up before its start-up hooks run (stores' paths, the content folder, the
    /// language table, test seams) and what it loads once: a fresh process starts without it, so only a process
    /// that runs one game after another (the tests) puts it back, and the start-up hooks leave it alone.</summary>
    public static IReadOnlyList<StaticReset> ProcessState { get; } = new[]
    {
        new StaticReset("Application.SetContentPath", () => Application.SetContentPath(null)),
        new StaticReset("Loc.ResetForTests", Loc.ResetForTests),
        new StaticReset("ContentMirror.ResetForTests", ContentMirror.ResetForTests),
        new StaticReset("LastSessionStore.PathOverride", () => LastSessionStore.PathOverride = null),
        new StaticReset("LastSessionStore.Reset", LastSessionStore.Reset),
        new StaticReset("PlayerProfileStore.PathOverride", () => PlayerProfileStore.PathOverride = null),
        new StaticReset("PlayerProfileStore.Reset", PlayerProfileStore.Reset),
        new StaticReset("PlayerIdentity.ResetForTests", PlayerIdentity.ResetForTests),
        new StaticReset("PlayerNameStore.ResetForTests", PlayerNameStore.ResetForTests),
        new StaticReset("PlaceStatusRegistry.ResetForTests", PlaceStatusRegistry.ResetForTests),
        new StaticReset("IndoorLighting.Multiplier", () => IndoorLighting.Multiplier = 1f),
        new StaticReset("MusicDuck.Clear", MusicDuck.Clear),
        new StaticReset("RuntimeFileLogger.ResetForTests", RuntimeFileLogger.ResetForTests),
        new StaticReset("DebugPanels.ResetForTests", DebugPanels.ResetForTests),
        new StaticReset("NpcRegistry.Clear", NpcRegistry.Clear),
        new StaticReset("AudioListener.Volume", () => AudioListener.Volume = 1f),
        new StaticReset("UiFonts.ResetForTests", UiFonts.ResetForTests),
        new StaticReset("DedicatedServer.ResetForTests", DedicatedServer.ResetForTests),
        new StaticReset("NetworkSessionService.ResetForTests", NetworkSessionService.ResetForTests),
        new StaticReset("PlatformCapabilities.SetMobileDetectorForTests", () => PlatformCapabilities.SetMobileDetectorForTests(null)),
        new StaticReset("Bootstrap.ResetForTests", Bootstrap.ResetForTests),
        new StaticReset("CinemaPlaylist.ResetStatics", CinemaPlaylist.ResetStatics),
        new StaticReset("CinemaResume.ResetStatics", CinemaResume.ResetStatics),
        new StaticReset("CinemaSessionDownloads.ResetStatics", CinemaSessionDownloads.ResetStatics),
        new StaticReset("MusicPlaylist.ResetStatics", Zelvaran.Stadium.MusicPlaylist.ResetStatics),
        new StaticReset("YouTubeFetcher.ResetStatics", YouTubeFetcher.ResetStatics),
        new StaticReset("YtDlpInstaller.ResetStatics", YtDlpInstaller.ResetStatics),
        new StaticReset("FilmCache.ResetStatics", FilmCache.ResetStatics),
        new StaticReset("FilmConverter.ResetStatics", FilmConverter.ResetStatics),
        new StaticReset("Clipboard.OverrideText", () => Zelvaran.Engine.Input.Clipboard.OverrideText = null),
        new StaticReset("SpectatorGhost.ResetStatics", SpectatorGhost.ResetStatics),
        new StaticReset("TolobSounds.ResetStatics", TolobSounds.ResetStatics),
        new StaticReset("SpitMark.ResetStatics", SpitMark.ResetStatics),
    };

    /// <summary>Empties what a session fills in, as every start-up does before anything.</summary>
    public static void ResetSession()
    {
        foreach (var s in SessionState) s.Reset();
    }

    /// <summary>Puts every static of the game back to what a fresh process starts with.</summary>
    public static void ResetAll()
    {
        foreach (var s in ProcessState) s.Reset();
        ResetSession();
    }
}
