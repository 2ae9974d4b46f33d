using Zelvaran.Net;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The log's own wire forms: the round's direction as one signed byte. Registered once per process, before
/// any log activity talks.</summary>
public static class LogWire
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        if (!NetSerializer<sbyte>.IsRegistered)
            NetSerializer<sbyte>.Register((w, v) => w.WriteByte(unchecked((byte)v)), r => unchecked((sbyte)r.ReadByte()));
    }
}
