namespace Zelvaran.Net;

/// <summary>A synchronized collection sends the operations of a server frame as one counted run, in order.</summary>
public abstract class SyncCollection : SyncBase
{
    private protected readonly NetWriter Delta = new(64);
    private int _deltaCount;

    /// <summary>Counts one operation whose bytes were just written to <see cref="Delta"/>.</summary>
    private protected void CountOperation() => _deltaCount++;

    internal override bool HasDelta => _deltaCount > 0;

    internal override void WriteDelta(NetWriter writer)
    {
        writer.WriteInt32(_deltaCount);
        writer.WriteRaw(Delta.Span);
    }

    internal override void ClearDelta()
    {
        Delta.Reset();
        _deltaCount = 0;
    }
}
