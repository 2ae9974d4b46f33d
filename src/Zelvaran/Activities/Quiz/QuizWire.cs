using Zelvaran.Net;

namespace Zelvaran.Activities.Quiz;

/// <summary>The studio's wire forms: the phase and the mode as 32-bit integers (the layer would send an
/// enumeration as one byte) and a board cell field by field. Registered once per process.</summary>
public static class QuizWire
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        NetSerializer<QuizPhase>.Register((w, v) => w.WriteInt32((int)v), ReadPhase);
        NetSerializer<QuizMode>.Register((w, v) => w.WriteInt32((int)v), ReadMode);
        NetSerializer<QuizBoardCell>.Register(WriteCell, ReadCell);
    }

    public static void WriteCell(NetWriter w, QuizBoardCell cell)
    {
        w.WriteByte(cell.Theme);
        w.WriteByte(cell.Question);
        w.WriteInt32(cell.Price);
        w.WriteBool(cell.Played);
    }

    public static QuizBoardCell ReadCell(NetReader r)
    {
        byte theme = r.ReadByte();
        byte question = r.ReadByte();
        int price = r.ReadInt32();
        bool played = r.ReadBool();
        return new QuizBoardCell(theme, question, price, played);
    }

    // A value outside the enumeration comes only from a peer of another build or a forged message.
    public static QuizPhase ReadPhase(NetReader r)
    {
        int v = r.ReadInt32();
        if (v < 0 || v > (int)QuizPhase.Finished) throw new InvalidDataException("quiz phase " + v);
        return (QuizPhase)v;
    }

    public static QuizMode ReadMode(NetReader r)
    {
        int v = r.ReadInt32();
        if (v < 0 || v > (int)QuizMode.Host) throw new InvalidDataException("quiz mode " + v);
        return (QuizMode)v;
    }
}
