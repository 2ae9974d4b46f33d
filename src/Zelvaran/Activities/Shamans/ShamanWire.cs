using Zelvaran.Net;

namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's list records on the wire: their fields in order, bytes raw, client ids as the layer's
/// signed 32-bit integers, with no length, tag or version. Registered once per process, before any list talks.</summary>
public static class ShamanWire
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        NetSerializer<ShamanEvidenceMark>.Register(WriteMark, ReadMark);
        NetSerializer<ShamanPocketEntry>.Register(WritePocket, ReadPocket);
        NetSerializer<ShamanSanityEntry>.Register(WriteSanity, ReadSanity);
    }

    public static void WriteMark(NetWriter w, ShamanEvidenceMark mark)
    {
        w.WriteByte(mark.Evidence);
        w.WriteByte(mark.Anchor);
    }

    public static ShamanEvidenceMark ReadMark(NetReader r)
    {
        byte evidence = r.ReadByte();
        byte anchor = r.ReadByte();
        return new ShamanEvidenceMark(evidence, anchor);
    }

    public static void WritePocket(NetWriter w, ShamanPocketEntry entry)
    {
        w.WriteInt32(entry.ClientId);
        w.WriteByte(entry.Slot);
        w.WriteByte(entry.Prop);
    }

    public static ShamanPocketEntry ReadPocket(NetReader r)
    {
        int client = r.ReadInt32();
        byte slot = r.ReadByte();
        byte prop = r.ReadByte();
        return new ShamanPocketEntry(client, slot, prop);
    }

    public static void WriteSanity(NetWriter w, ShamanSanityEntry entry)
    {
        w.WriteInt32(entry.ClientId);
        w.WriteByte(entry.Value);
    }

    public static ShamanSanityEntry ReadSanity(NetReader r)
    {
        int client = r.ReadInt32();
        byte value = r.ReadByte();
        return new ShamanSanityEntry(client, value);
    }
}
