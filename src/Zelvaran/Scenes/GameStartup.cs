/*
 * Joins the session resets of GameStatics and the game's own registrations into one ordered list
 * of start-up hooks.
 */
using Zelvaran.Activities;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.UI;
using Zelvaran.UiKit;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The game's start-up hooks, by stage, that the engine runs around the first scene.</summary>
public static class GameStartup
{
    /// <summary>
    /// Built once, when the class is first used. Each entry of SessionState becomes a
    /// BeforeAnything hook in its own order, so a reset added there needs no change here. Concat
    /// keeps the order: resets first, then five hooks before the first scene and three after it.
    /// </summary>
    public static IReadOnlyList<StartupHook> Hooks { get; } = GameStatics.SessionState
        .Select(s => new StartupHook(StartupStage.BeforeAnything, s.Name, s.Reset))
        .Concat(new[]
        {
            new StartupHook(StartupStage.BeforeFirstScene, "SettingsService.MuteInBatchMode", SettingsService.MuteInBatchMode),
            new StartupHook(StartupStage.BeforeFirstScene, "SfxLibrary.RegisterBuiltIn", SfxLibrary.RegisterBuiltIn),
            new StartupHook(StartupStage.BeforeFirstScene, "UiFonts.Boot", UiFonts.Boot),
            new StartupHook(StartupStage.BeforeFirstScene, "ActivityWire.Register", ActivityWire.Register),
            new StartupHook(StartupStage.BeforeFirstScene, "HubMapBuilder.Register", HubMapBuilder.Register),
            new StartupHook(StartupStage.AfterFirstScene, "UiRuntime.Create", UiRuntime.Create),
            new StartupHook(StartupStage.AfterFirstScene, "AutoTestDriver.Boot", AutoTestDriver.Boot),
            new StartupHook(StartupStage.AfterFirstScene, "HubMusic.Create", Zelvaran.Stadium.HubMusic.Create),
        })
        .ToArray();
}
