namespace Zelvaran.Net;

/// <summary>How a message travels: reliable and in order, or unreliable (may be lost or reordered; one packet at most).</summary>
public enum Channel : byte
{
    Reliable = 0,
    Unreliable = 1,
}
