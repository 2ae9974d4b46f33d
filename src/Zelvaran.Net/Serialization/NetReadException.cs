namespace Zelvaran.Net;

/// <summary>A message could not be read; the layer catches it, drops the message and counts it against the sender.</summary>
internal sealed class NetReadException : Exception
{
    public NetReadException(string message) : base(message) { }
}
