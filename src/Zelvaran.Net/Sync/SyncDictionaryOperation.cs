/*
 * One-byte codes, with fixed values, for setting, removing and clearing entries.
 */
namespace Zelvaran.Net;

public enum SyncDictionaryOperation : byte
{
    Set = 0,
    Remove = 1,
    Clear = 2,
}
