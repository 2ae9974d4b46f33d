/*
 * One-byte codes that SyncList writes before each operation's operands and switches on when
 * reading.
 */
namespace Zelvaran.Net;

public enum SyncListOperation : byte
{
    Add = 0,
    Insert = 1,
    Set = 2,
    RemoveAt = 3,
    Clear = 4,
}
