namespace Zelvaran.Engine;

/// <summary>The three moments at which the game's start-up hooks run.</summary>
public enum StartupStage
{
    /// <summary>Before any scene object exists.</summary>
    BeforeAnything = 1,

    /// <summary>Before the first scene loads.</summary>
    BeforeFirstScene = 2,

    /// <summary>After the first scene has loaded.</summary>
    AfterFirstScene = 3,
}

/// <summary>One start-up hook of the game.</summary>
public sealed record StartupHook(StartupStage Stage, string Name, Action Run);
