namespace Zelvaran.Activities.Rayon;

/// <summary>Where and how the crowd spends each part of the day.</summary>
[Serializable]
public sealed class TolobScheduleTable
{
    [Serializable]
    public sealed class Slot
    {
        public TolobDayPart Part;
        public TolobPlaceKind Place;
        public float Weight = 1f;

        /// <summary>The NPCs of this slot squat at their spot; otherwise they stand.</summary>
        public bool Squat;

        /// <summary>Occupation ids (animation ids); 0 is a real choice: the NPC keeps itself busy on its own.</summary>
        public int[]? Activities = { 0 };

        public Slot()
        {
        }

        public Slot(TolobDayPart part, TolobPlaceKind place, float weight, bool squat, int[]? activities)
        {
            Part = part;
            Place = place;
            Weight = weight;
            Squat = squat;
            Activities = activities;
        }
    }

    private float _dayStartHour = 7f;
    private float _eveningStartHour = 17f;
    private float _nightStartHour = 22f;
    private float _replanMinSeconds = 90f;
    private float _replanMaxSeconds = 180f;
    private float _changeStaggerSeconds = 20f;
    private float _wrestlerClubBias = 1.6f;
    private float _drunkardPubBias = 2.0f;

    private Slot[] _slots =
    {
        new(TolobDayPart.Day, TolobPlaceKind.Obelisk, 1.0f, true, new[] { 0, TolobAnimIds.SquatSmoke }),
        new(TolobDayPart.Day, TolobPlaceKind.Pub, 0.15f, false,
            new[] { TolobAnimIds.Drink, TolobAnimIds.Smoke, TolobAnimIds.DrunkIdle }),
        new(TolobDayPart.Evening, TolobPlaceKind.Club, 0.25f, true, new[] { TolobAnimIds.SquatSmoke, TolobAnimIds.SquatHang }),
        new(TolobDayPart.Evening, TolobPlaceKind.Club, 0.2f, false,
            new[] { TolobAnimIds.Smoke, TolobAnimIds.Phone, TolobAnimIds.Provoke }),
        new(TolobDayPart.Evening, TolobPlaceKind.Pub, 0.45f, false,
            new[] { TolobAnimIds.Drink, TolobAnimIds.DrunkIdle, TolobAnimIds.LaughPoint, TolobAnimIds.Provoke }),
        new(TolobDayPart.Evening, TolobPlaceKind.Obelisk, 0.1f, false,
            new[] { TolobAnimIds.Smoke, TolobAnimIds.Phone, TolobAnimIds.LookAround }),
        new(TolobDayPart.Night, TolobPlaceKind.Benches, 0.6f, false,
            new[] { TolobAnimIds.BenchTalk, TolobAnimIds.BenchDrink, TolobAnimIds.BenchCheer }),
        new(TolobDayPart.Night, TolobPlaceKind.Obelisk, 0.25f, true,
            new[] { TolobAnimIds.SquatGround, TolobAnimIds.SquatSmoke, 0 }),
        new(TolobDayPart.Night, TolobPlaceKind.Club, 0.15f, true, new[] { TolobAnimIds.SquatHang, TolobAnimIds.SquatSmoke }),
    };

    public TolobScheduleTable()
    {
    }

    /// <summary>A table with values of its own (scene data); an argument left out keeps its default.</summary>
    public TolobScheduleTable(float dayStartHour = 7f, float eveningStartHour = 17f, float nightStartHour = 22f,
        float replanMinSeconds = 90f, float replanMaxSeconds = 180f, float changeStaggerSeconds = 20f,
        float wrestlerClubBias = 1.6f, float drunkardPubBias = 2.0f, Slot[]? slots = null)
    {
        _dayStartHour = dayStartHour;
        _eveningStartHour = eveningStartHour;
        _nightStartHour = nightStartHour;
        _replanMinSeconds = replanMinSeconds;
        _replanMaxSeconds = replanMaxSeconds;
        _changeStaggerSeconds = changeStaggerSeconds;
        _wrestlerClubBias = wrestlerClubBias;
        _drunkardPubBias = drunkardPubBias;
        if (slots != null) _slots = slots;
    }

    public float DayStartHour => _dayStartHour;
    public float EveningStartHour => _eveningStartHour;
    public float NightStartHour => _nightStartHour;
    public float ReplanMinSeconds => _replanMinSeconds;

    /// <summary>Never below the shortest replan time, so swapped bounds replan after exactly the shortest.</summary>
    public float ReplanMaxSeconds => MathF.Max(_replanMinSeconds, _replanMaxSeconds);

    public float ChangeStaggerSeconds => _changeStaggerSeconds;
    public float WrestlerClubBias => _wrestlerClubBias;
    public float DrunkardPubBias => _drunkardPubBias;
    public Slot[] Slots => _slots;

    /// <summary>The occupations of a slot to pick from; an empty or missing list means "nothing in particular".</summary>
    public static IReadOnlyList<int> ActivitiesOf(Slot? slot) =>
        slot?.Activities is { Length: > 0 } list ? list : NothingInParticular;

    private static readonly int[] NothingInParticular = { 0 };
}
