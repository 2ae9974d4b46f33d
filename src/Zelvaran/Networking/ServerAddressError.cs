namespace Zelvaran.Networking;

/// <summary>Why a typed server address was refused.</summary>
public enum ServerAddressError
{
    None = 0,
    Empty = 1,
    EmptyHost = 2,
    BadHost = 3,
    UnclosedBracket = 4,
    TooManyColons = 5,
    BadPort = 6,
}
