using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Activities;

/// <summary>The activity framework's wire forms: the two phase enumerations as one byte each and a ranking row
/// field by field. Registered once per process, before any runner talks.</summary>
public static class ActivityWire
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        NetSerializer<ActivityState>.Register((w, v) => w.WriteByte((byte)v), r => ReadState(r));
        NetSerializer<ActivityStopReason>.Register((w, v) => w.WriteByte((byte)v), r => ReadStopReason(r));
        NetSerializer<ScoreEntry>.Register(WriteEntry, ReadEntry);
    }

    public static void WriteEntry(NetWriter w, ScoreEntry e)
    {
        w.WriteInt32(e.ClientId);
        w.WriteString(e.Name ?? string.Empty);
        w.WriteSingle(e.Score);
        w.WriteInt32(e.Place);
        w.WriteBool(e.Left);
    }

    public static ScoreEntry ReadEntry(NetReader r)
    {
        int id = r.ReadInt32();
        string name = r.ReadString() ?? string.Empty;
        float score = r.ReadSingle();
        int place = r.ReadInt32();
        bool left = r.ReadBool();
        return new ScoreEntry(id, name, score, place, left);
    }

    // A value outside the enumeration comes only from a peer of another build or a forged message; it is a
    // broken message, not a state to show.
    private static ActivityState ReadState(NetReader r)
    {
        byte b = r.ReadByte();
        if (b > (byte)ActivityState.Results) throw new InvalidDataException("activity state " + b);
        return (ActivityState)b;
    }

    private static ActivityStopReason ReadStopReason(NetReader r)
    {
        byte b = r.ReadByte();
        if (b > (byte)ActivityStopReason.Cancelled) throw new InvalidDataException("activity stop reason " + b);
        return (ActivityStopReason)b;
    }
}
