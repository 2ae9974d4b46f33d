namespace Zelvaran.Networking;

/// <summary>What a chat line is; one byte on the wire.</summary>
public enum ChatKind : byte
{
    Player = 0,
    Joined = 1,
    Left = 2,

    /// <summary>A localization key with arguments, rendered in each peer's own language.</summary>
    System = 3,
}
