namespace Zelvaran.Engine;

/// <summary>The kinds of message the engine's log carries.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
