namespace Zelvaran.Activities.LogRolling;

/// <summary>One change of the rotor's motion at <see cref="Time"/> seconds of spin time.</summary>
public readonly record struct LogEvent(float Time, LogEventKind Kind);
