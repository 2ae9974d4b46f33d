using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.World.DayNight;

/// <summary>The hour of the shared day and where the sun stands at it.</summary>
public static class DayCycleMath
{
    public const float HoursPerDay = 24f;

    /// <summary>The hour after <paramref name="elapsedSeconds"/> of a day <paramref name="dayLengthSeconds"/> long
    /// that started at <paramref name="startHour"/>, wrapped into 0..24.</summary>
    public static float HourAt(double elapsedSeconds, float dayLengthSeconds, float startHour)
    {
        double h = startHour;
        if (dayLengthSeconds > 0f) h += HoursPerDay * elapsedSeconds / dayLengthSeconds;
        if (!double.IsFinite(h)) return 0f;
        h -= HoursPerDay * Math.Floor(h / HoursPerDay);
        return Math.Clamp((float)h, 0f, HoursPerDay);
    }

    /// <summary>Degrees above the horizon: 0 at 6 and 18, 90 at noon, −90 at midnight.</summary>
    public static float SunElevation(float hour) => 90f * MathF.Sin(2f * MathF.PI * (hour - 6f) / HoursPerDay);

    /// <summary>The sun light's rotation: its daily arc, turned about the vertical by the azimuth last.</summary>
    public static Quaternion SunRotation(float hour, float azimuth) =>
        MathEx.FromEuler(0f, azimuth, 0f) * MathEx.FromEuler((hour - 6f) / HoursPerDay * 360f, -90f, 0f);

    /// <summary>How much it is day, 0..1, blended smoothly while the sun is within the twilight band.</summary>
    public static float Daylight(float hour, float twilightDegrees)
    {
        float e = SunElevation(hour);
        if (twilightDegrees <= 0f) return e > 0f ? 1f : 0f;
        float t = Math.Clamp((e + twilightDegrees) / (2f * twilightDegrees), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 with the sun at the horizon, 0 from <paramref name="bandDegrees"/> up or down.</summary>
    public static float Golden(float hour, float bandDegrees)
    {
        if (bandDegrees <= 0f) return 0f;
        return 1f - Math.Clamp(MathF.Abs(SunElevation(hour)) / bandDegrees, 0f, 1f);
    }
}
