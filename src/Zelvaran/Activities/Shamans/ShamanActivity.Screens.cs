using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the screens read of the investigation: the horror mode's objective, lair hint, journal block and
/// summary, each composed on this peer from the published values.</summary>
public sealed partial class ShamanActivity : IShamanScreenSource
{
    public static readonly IReadOnlyList<string> HorrorThreatKeys = HorrorTexts.ThreatKeys;

    public string HorrorObjective => HorrorTexts.Objective(_shared);

    public string HorrorLairHintText => HorrorTexts.LairHint(_shared, BoundLocation);

    public string HorrorHintLine => HorrorTexts.HintLine(_shared, BoundLocation);

    public string HorrorJournal => HorrorTexts.Journal(_shared, BoundLocation);

    public HorrorSummary HorrorSummaryNow => HorrorTexts.Summary(_shared);

    /// <summary>Extra reach around the location beyond its radius that still counts as being there.</summary>
    public const float LocationReach = 25f;

    /// <summary>Within the bound location's radius plus 25 m of its centre.</summary>
    public bool AtLocation(Vector3 position)
    {
        var location = BoundLocation;
        return location != null && Vector3.Distance(position, location.CenterPosition) <= location.Radius + LocationReach;
    }
}
