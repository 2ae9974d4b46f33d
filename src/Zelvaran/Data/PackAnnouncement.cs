using Zelvaran.Net;

namespace Zelvaran.Data;

/// <summary>The host's word on the one pack it uses for a type: what a client compares its own copy with.</summary>
public sealed record PackAnnouncement(string Id, string Type, int Version, string Hash, long Size)
{
    public static void Write(NetWriter writer, PackAnnouncement value)
    {
        writer.WriteString(value.Id);
        writer.WriteString(value.Type);
        writer.WriteInt32(value.Version);
        writer.WriteString(value.Hash);
        writer.WriteInt64(value.Size);
    }

    public static PackAnnouncement Read(NetReader reader) => new(
        reader.ReadString(),
        reader.ReadString(),
        reader.ReadInt32(),
        reader.ReadString(),
        reader.ReadInt64());

    /// <summary>Registers the record's writer and reader with the networking layer (once per process is enough).</summary>
    public static void RegisterSerializer()
    {
        if (!NetSerializer<PackAnnouncement>.IsRegistered) NetSerializer<PackAnnouncement>.Register(Write, Read);
    }
}
