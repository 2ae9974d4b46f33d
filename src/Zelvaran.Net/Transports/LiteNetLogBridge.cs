using LiteNetLib;
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Sends LiteNetLib's own diagnostics (socket errors such as a port already in use) to the engine's log
/// instead of standard output, so they reach the player log with everything else.</summary>
internal sealed class LiteNetLogBridge : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }
        text = "[Net] LiteNetLib: " + text;
        // The layer reports the failure itself (a start that returns false); this is the detail behind it.
        if (level is NetLogLevel.Error or NetLogLevel.Warning) Log.Warning(text);
    }
}
