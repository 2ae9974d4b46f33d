/*
 * Declares which static methods run at which start-up stage, each paired with a name. Static state
 * is reset in the earliest stage, so that values left from an earlier run are gone before the
 * later hooks register sounds, load fonts and create the UI.
 */
using Zelvaran.Engine;
using Zelvaran.UiKit;

namespace Zelvaran.Core;

/// <summary>The game's start-up hooks, by stage, that the engine runs around the first scene.</summary>
public static class GameStartup
{
    /// <summary>
    /// Building the list only stores the delegates and calls none of them. The names are plain
    /// strings, so renaming a method does not update them.
    /// </summary>
    public static IReadOnlyList<StartupHook> Hooks { get; } = new[]
    {
        new StartupHook(StartupStage.BeforeAnything, "ServiceLocator.ResetOnPlay", ServiceLocator.ResetOnPlay),
        new StartupHook(StartupStage.BeforeAnything, "SpectateFeed.ResetStatics", SpectateFeed.ResetStatics),
        new StartupHook(StartupStage.BeforeAnything, "Sfx.ResetStatics", Sfx.ResetStatics),
        new StartupHook(StartupStage.BeforeAnything, "SurfaceProbe.ResetStatics", SurfaceProbe.ResetStatics),
        new StartupHook(StartupStage.BeforeAnything, "NetworkPlayer.ResetStatics", Player.NetworkPlayer.ResetStatics),
        new StartupHook(StartupStage.BeforeFirstScene, "SettingsService.MuteInBatchMode", SettingsService.MuteInBatchMode),
        new StartupHook(StartupStage.BeforeFirstScene, "SfxLibrary.RegisterBuiltIn", SfxLibrary.RegisterBuiltIn),
        new StartupHook(StartupStage.BeforeFirstScene, "UiFonts.Boot", UiFonts.Boot),
        new StartupHook(StartupStage.AfterFirstScene, "UiRuntime.Create", UiRuntime.Create),
    };
}
