namespace Zelvaran.Core;

/// <summary>Save times kept as UTC ticks in the small stores; a stored value outside the calendar counts as none.</summary>
internal static class StoredTime
{
    public static bool IsValid(long ticks) => ticks > 0 && ticks <= DateTime.MaxValue.Ticks;

    public static DateTime ToUtc(long ticks) => IsValid(ticks) ? new DateTime(ticks, DateTimeKind.Utc) : default;

    public static long FromUtc(DateTime time) => time.ToUniversalTime().Ticks;
}
