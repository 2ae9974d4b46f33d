/*
 * Decides what the street crowd does, as static functions over numbers, traits, tables and
 * positions. Nothing here keeps state or draws random numbers: callers pass in the rolls, meant to
 * lie between 0 and 1, so equal input gives equal results. Encounters, askers, schedule slots and
 * weighted brawl pairs are chosen through TolobRoleRules.PickWeighted, which falls back on
 * TolobMischiefRules.PickFree when no free candidate has weight. These index picks return −1 when
 * there is nobody or nothing to choose.
 */
using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>What a bystander does when one of his own is hit.</summary>
public enum TolobGroupReaction : byte
{
    Ignore = 0,
    Join = 1,
    Flee = 2,
}

/// <summary>A player's answer to the crowd: nothing yet, "1" refuses, "2" agrees.</summary>
public enum SmokeChoice : byte
{
    None = 0,
    NoSmoke = 1,
    Talk = 2,
}

/// <summary>How an encounter with the crowd ended for the player.</summary>
public enum SmokeOutcome : byte
{
    /// <summary>
    /// SmokeRules.Resolve never returns this value; TolobEncounterRules.OutcomeKey words it as
    /// "left", the same as LostInterest.
    /// </summary>
    None = 0,
    Shoved = 1,
    Escort = 2,
    LostInterest = 3,
}

/// <summary>Roles, weighted picks and the trait-driven chances of the street crowd.</summary>
public static class TolobRoleRules
{
    /// <summary>
    /// Stepping by this fraction and keeping the part below 1 spreads consecutive indexes over the
    /// range, so neighbours rarely land close together.
    /// </summary>
    public const float GoldenStep = 0.618034f;

    /// <summary>Picks a free candidate by weight; with no positive weight among the free ones they are equally likely.</summary>
    public static int PickWeighted(bool[] busy, float[] weights, float roll)
    {
        if (busy == null || busy.Length == 0) return -1;
        int free = 0;
        float sum = 0f;
        for (int i = 0; i < busy.Length; i++)
        {
            if (busy[i]) continue;
            free++;
            // Negative weights count as zero here and are skipped in the second loop, so both
            // loops agree on the total.
            sum += MathF.Max(0f, WeightAt(weights, i));
        }
        if (free == 0) return -1;
        if (sum <= 0f) return TolobMischiefRules.PickFree(busy, roll);
        // With weights 1 and 3 and a roll of 0.5 the target is 2: the first leaves 1, the second
        // takes it below zero, so index 1 is picked.
        float target = sum * Math.Clamp(roll, 0f, 1f);
        int last = -1;
        for (int i = 0; i < busy.Length; i++)
        {
            float w = WeightAt(weights, i);
            if (busy[i] || w <= 0f) continue;
            target -= w;
            if (target < 0f) return i;
            // A roll of 1, or rounding, can leave the target at zero or just above after the last
            // weight; the last eligible candidate is then the answer.
            last = i;
        }
        return last;
    }

    /// <summary>
    /// A missing array or one that is too short gives weight 0, so such candidates can be picked
    /// only through the equal-chance fallback.
    /// </summary>
    private static float WeightAt(float[] weights, int i) => weights != null && i < weights.Length ? weights[i] : 0f;

    /// <summary>The traits of NPC number <paramref name="index"/>: a stepped golden-ratio walk over the role weights.</summary>
    public static TolobTraits Assign(int index, TolobRolesTable.Entry[]? entries)
    {
        if (entries == null || entries.Length == 0) return TolobTraits.Default;
        float sum = 0f;
        foreach (var e in entries) sum += MathF.Max(0f, e.Weight);
        if (sum <= 0f) return entries[0].ToTraits();
        // The role depends only on the index and the rows. With the default rows, indexes 0, 1 and
        // 2 give about 0.137, 0.755 and 0.373, which fall to Wrestler, Classic and Drunkard.
        // Changing the rows' order or weights reassigns existing NPCs.
        double frac = (index * (double)GoldenStep + 0.137) % 1.0;
        // The remainder keeps the sign of its left side in C#, so a negative index has to be
        // lifted back into 0 to 1.
        if (frac < 0) frac += 1.0;
        float a = (float)frac * sum;
        foreach (var e in entries)
        {
            a -= MathF.Max(0f, e.Weight);
            if (a < 0f) return e.ToTraits();
        }
        return entries[^1].ToTraits();
    }

    /// <summary>
    /// The floor keeps a completely calm NPC in the draw.
    /// </summary>
    public static float AggressorWeight(TolobTraits t) => MathF.Max(t.Hotness, 0.05f);
    /// <summary>
    /// The added 0.4 keeps the fearless in the draw too: cowardice 0 against 1 weighs 0.4 against
    /// 1.4.
    /// </summary>
    public static float VictimWeight(TolobTraits t) => t.Cowardice + 0.4f;
    /// <summary>
    /// Chatty 0.5 is neutral; 0.85 adds 0.14. The limits keep the answer from ever being certain
    /// either way.
    /// </summary>
    public static float TalkChance(float baseChance, TolobTraits t) => Math.Clamp(baseChance + (t.Chatty - 0.5f) * 0.4f, 0.1f, 0.95f);

    /// <summary>
    /// Hotness 0.85 with cowardice 0.15 adds 0.35, while 0.5 with 0.8 takes off 0.15.
    /// </summary>
    public static float FightBackChance(float baseChance, TolobTraits t) =>
        Math.Clamp(baseChance + (t.Hotness - t.Cowardice) * 0.5f, 0.05f, 0.95f);

    /// <summary>The chattiest NPC; a later one wins only by more than 0.0001. −1 for no NPCs.</summary>
    public static int MainTalker(TolobTraits[]? traits)
    {
        if (traits == null || traits.Length == 0) return -1;
        int best = 0;
        for (int i = 1; i < traits.Length; i++)
            if (traits[i].Chatty > traits[best].Chatty + 0.0001f) best = i;
        return best;
    }
}

/// <summary>Which pretext, who asks, who chats with whom, whose turn it is, and the texts' keys.</summary>
public static class TolobEncounterRules
{
    public static int Pick(TolobEncounterTable.Entry[]? entries, TolobRole asker, float roll)
    {
        if (entries == null || entries.Length == 0) return -1;
        // Left all false: encounters are never busy, and the array only tells PickWeighted how
        // many there are.
        var busy = new bool[entries.Length];
        var weights = new float[entries.Length];
        for (int i = 0; i < entries.Length; i++)
            weights[i] = entries[i].Weight * (entries[i].PreferredRole == asker ? entries[i].RoleBias : 1f);
        return TolobRoleRules.PickWeighted(busy, weights, roll);
    }

    public static int PickAsker(TolobTraits[]? traits, bool[] busy, float roll)
    {
        if (traits == null || traits.Length == 0) return -1;
        var weights = new float[traits.Length];
        // The extra 0.1 lets an NPC with Chatty 0 ask now and then.
        for (int i = 0; i < traits.Length; i++) weights[i] = traits[i].Chatty + 0.1f;
        return TolobRoleRules.PickWeighted(busy, weights, roll);
    }

    /// <summary>The asker and the nearest free partner within range; at equal distance the later index.</summary>
    public static bool TryPickChatPair(Vector3[] positions, TolobTraits[] traits, bool[] busy, float range, float roll,
        out int first, out int second)
    {
        // The asker is chosen before anyone looks for a partner, so on false first may still hold
        // an index; use the pair only on true.
        first = PickAsker(traits, busy, roll);
        second = -1;
        if (first < 0 || positions == null || first >= positions.Length) return false;
        // Starting from the range makes one comparison serve as both the range limit and the
        // search for the nearest.
        float best = range;
        for (int i = 0; i < positions.Length && i < busy.Length; i++)
        {
            if (i == first || busy[i]) continue;
            float d = CrowdWalker.Flat(positions[i] - positions[first]);
            if (d <= best)
            {
                best = d;
                second = i;
            }
        }
        return second >= 0;
    }

    /// <summary>
    /// Speakers 0 and 1 alternate: with turns of 4 seconds, 5 seconds gives 1 and 9 seconds gives
    /// 0.
    /// </summary>
    public static int Speaker(float elapsed, float turnSeconds)
    {
        if (turnSeconds <= 0f) return 0;
        return (int)(MathF.Max(elapsed, 0f) / turnSeconds) % 2;
    }

    public static string LineKey(TolobEncounter kind) =>
        kind == TolobEncounter.Smoke ? "rayon.tolob.smoke" : "rayon.tolob." + NameOf(kind);

    /// <summary>
    /// Smoke uses the bare key and the others append their name, so Money gives
    /// "tolobs.options.money". The keys must exist in the texts in exactly this form.
    /// </summary>
    public static string OptionsKey(TolobEncounter kind) =>
        kind == TolobEncounter.Smoke ? "tolobs.options" : "tolobs.options." + NameOf(kind);

    /// <summary>
    /// Ride with Escort gives "tolobs.outcome.ride.escort", while Smoke leaves out the kind.
    /// </summary>
    public static string OutcomeKey(TolobEncounter kind, SmokeOutcome outcome)
    {
        string word = outcome switch
        {
            SmokeOutcome.Shoved => "shoved",
            SmokeOutcome.Escort => "escort",
            _ => "left",
        };
        return kind == TolobEncounter.Smoke ? "tolobs.outcome." + word : "tolobs.outcome." + NameOf(kind) + "." + word;
    }

    private static string NameOf(TolobEncounter kind) => kind switch
    {
        TolobEncounter.Smoke => "smoke",
        TolobEncounter.Money => "money",
        TolobEncounter.Ride => "ride",
        TolobEncounter.Drink => "drink",
        TolobEncounter.Wrestle => "wrestle",
        TolobEncounter.Dispute => "dispute",
        _ => kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>How bystanders react when one of them is hit, and where they stand.</summary>
public static class TolobGroupRules
{
    /// <summary>
    /// Joining is tried before fleeing, each with its own roll, and its chance fades with distance:
    /// a fight chance of 0.8 becomes 0.6 at half the radius and 0.4 at its edge.
    /// </summary>
    public static TolobGroupReaction Decide(float distance, float radius, float fightChance, float cowardice, float rollJoin,
        float rollFlee)
    {
        // Rejecting a radius of zero or less also keeps the division below valid.
        if (radius <= 0f || distance > radius) return TolobGroupReaction.Ignore;
        float t = Math.Clamp(distance / radius, 0f, 1f);
        if (rollJoin < Math.Clamp(fightChance, 0f, 1f) * (1f - 0.5f * t)) return TolobGroupReaction.Join;
        if (rollFlee < Math.Clamp(cowardice, 0f, 1f)) return TolobGroupReaction.Flee;
        return TolobGroupReaction.Ignore;
    }

    public static bool CanHelp(float distance, float radius, float cowardice, float cowardiceLimit) =>
        cowardice < cowardiceLimit && distance <= radius;

    /// <summary>
    /// Nearest wins and the lower index wins a tie. There is no range limit here; entries beyond
    /// the end of skip count as allowed.
    /// </summary>
    public static int PickHelper(float[] distances, bool[] skip)
    {
        int best = -1;
        for (int i = 0; i < distances.Length; i++)
        {
            if (i < skip.Length && skip[i]) continue;
            if (best < 0 || distances[i] < distances[best]) best = i;
        }
        return best;
    }

    /// <summary>
    /// Spreads the slots evenly on a circle at the centre's height, starting at +X: slot 1 of 4
    /// lies at +Z. A count below 1 uses angle 0 instead of dividing by it.
    /// </summary>
    public static Vector3 SurroundSpot(Vector3 center, int slot, int count, float radius)
    {
        float angle = count < 1 ? 0f : 2f * MathF.PI * slot / count;
        return center + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    /// <summary>
    /// The spot lies on the helper's own side of the downed NPC, so he need not walk around him,
    /// and keeps the helper's height.
    /// </summary>
    public static Vector3 HelpSpot(Vector3 downed, Vector3 helper, float distance)
    {
        float dx = helper.X - downed.X, dz = helper.Z - downed.Z;
        float sq = dx * dx + dz * dz;
        Vector3 dir;
        // Within 0.01 units there is no usable direction and the length may be zero, so +Z stands
        // in.
        if (sq <= 0.0001f) dir = Vector3.UnitZ;
        else
        {
            float len = MathF.Sqrt(sq);
            dir = new Vector3(dx / len, 0f, dz / len);
        }
        return new Vector3(downed.X + dir.X * distance, helper.Y, downed.Z + dir.Z * distance);
    }
}

/// <summary>Delays, free picks, brawl pairs and where a spit lands.</summary>
public static class TolobMischiefRules
{
    /// <summary>
    /// Swapped bounds give exactly min: 5 and 2 yield 5 whatever the roll.
    /// </summary>
    public static float NextDelay(float min, float max, float roll) => min + (MathF.Max(min, max) - min) * Math.Clamp(roll, 0f, 1f);

    public static int PickFree(bool[] busy, float roll)
    {
        if (busy == null || busy.Length == 0) return -1;
        int n = 0;
        foreach (bool b in busy)
            if (!b) n++;
        if (n == 0) return -1;
        // A roll of 1 would point one past the end, hence the cap. With indexes 0 and 2 free, a
        // roll of 0.5 gives k = 1, which is index 2.
        int k = Math.Min(n - 1, (int)MathF.Floor(Math.Clamp(roll, 0f, 1f) * n));
        for (int i = 0; i < busy.Length; i++)
        {
            if (busy[i]) continue;
            if (k-- == 0) return i;
        }
        return -1;
    }

    public static bool TryPickBrawl(Vector3[] positions, bool[] busy, float range, float rollAggressor, float rollVictim,
        out int aggressor, out int victim)
    {
        victim = -1;
        aggressor = PickFree(busy, rollAggressor);
        if (aggressor < 0) return false;
        // The victim is drawn from those within range of the aggressor already chosen; if there
        // are none, the attempt ends without trying another aggressor.
        victim = PickFree(Exclusion(positions, busy, range, aggressor), rollVictim);
        return victim >= 0;
    }

    public static bool TryPickBrawlWeighted(Vector3[] positions, bool[] busy, float range, float[] aggressorWeights,
        float[] victimWeights, float rollAggressor, float rollVictim, out int aggressor, out int victim)
    {
        victim = -1;
        aggressor = TolobRoleRules.PickWeighted(busy, aggressorWeights, rollAggressor);
        if (aggressor < 0) return false;
        victim = TolobRoleRules.PickWeighted(Exclusion(positions, busy, range, aggressor), victimWeights, rollVictim);
        return victim >= 0;
    }

    /// <summary>
    /// Builds the busy mask for the victim's pick: the aggressor himself, the busy, those without a
    /// position and those out of range. The aggressor must be a valid index into positions.
    /// </summary>
    private static bool[] Exclusion(Vector3[] positions, bool[] busy, float range, int aggressor)
    {
        var excluded = new bool[busy.Length];
        for (int i = 0; i < busy.Length; i++)
            excluded[i] = i == aggressor || busy[i] || i >= positions.Length ||
                          CrowdWalker.Flat(positions[i] - positions[aggressor]) > range;
        return excluded;
    }

    /// <summary>
    /// Yaw 0 looks along +Z and 90 along +X, so a distance of 2 at yaw 90 lands 2 units along X.
    /// The side shifts the spot by at most 0.35, and the height stays that of the position.
    /// </summary>
    public static Vector3 SpitSpot(Vector3 position, float yawDegrees, float distance, float side)
    {
        var local = new Vector3(Math.Clamp(side, -1f, 1f) * 0.35f, 0f, distance);
        float r = yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return position + new Vector3(local.X * cos + local.Z * sin, 0f, -local.X * sin + local.Z * cos);
    }
}

/// <summary>Dancing at a car and laughing at a player who fell.</summary>
public static class TolobReactionRules
{
    public const float GoldenAngle = 137.5f;

    public static float DanceChance(float baseChance, TolobTraits t) => Math.Clamp(baseChance + (t.Chatty - 0.5f) * 0.4f, 0f, 1f);
    /// <summary>
    /// Cowardice 0.5 is neutral; 0.15 adds 0.14. Unlike TalkChance, this can reach 0 or 1.
    /// </summary>
    public static float LaughChance(float baseChance, TolobTraits t) => Math.Clamp(baseChance + (0.5f - t.Cowardice) * 0.4f, 0f, 1f);
    public static bool HasFallen(int previousFalls, int falls) => previousFalls < falls;

    public static List<int> PickLaughers(float[] distances, bool[] skip, float[] chances, float[] rolls, float radius, int max)
    {
        var picked = new List<int>();
        for (int i = 0; i < distances.Length; i++)
        {
            if ((i < skip.Length && skip[i]) || distances[i] > radius) continue;
            if (i < rolls.Length && i < chances.Length && rolls[i] < chances[i]) picked.Add(i);
        }
        // Sorting has to come before the trim, so that the nearest remain. Equal distances may end
        // up in either order, because List.Sort is not stable.
        picked.Sort((a, b) => distances[a].CompareTo(distances[b]));
        if (picked.Count > Math.Max(0, max)) picked.RemoveRange(Math.Max(0, max), picked.Count - Math.Max(0, max));
        return picked;
    }

    /// <summary>
    /// Angle and radius both follow from the index, so an NPC keeps his spot. With radii 2 and 4,
    /// index 1 stands about 3.24 from the centre; swapped radii give minRadius.
    /// </summary>
    public static Vector3 RingSpot(Vector3 center, int index, float minRadius, float maxRadius)
    {
        float f = Math.Clamp(TolobScheduleRules.Frac(index * 0.618f), 0f, 1f);
        float r = minRadius + (MathF.Max(minRadius, maxRadius) - minRadius) * f;
        return TolobScheduleRules.OnCircle(center, index, r);
    }

    public static int DanceActivity(float roll) => roll < 0.65f ? TolobAnimIds.Dance : TolobAnimIds.Cheer;
}

/// <summary>Day parts, slots, occupations and spots around a place.</summary>
public static class TolobScheduleRules
{
    /// <summary>
    /// In degrees: indexes 0, 1 and 2 stand at 0, 137.5 and 275, so consecutive spots do not bunch
    /// up.
    /// </summary>
    public const float GoldenAngle = 137.5f;

    /// <summary>
    /// The start counts and the end does not. When from is later than to the range passes midnight:
    /// 22 to 7 holds 23 and 6 but not 7.
    /// </summary>
    public static bool InRange(float hour, float from, float to)
    {
        // Bounds that are practically equal mean an empty range; without this check the wrapping
        // branch would accept the whole day.
        if (MathF.Abs(from - to) <= 0.000001f * MathF.Max(1f, MathF.Max(MathF.Abs(from), MathF.Abs(to)))) return false;
        return from < to ? hour >= from && hour < to : hour >= from || hour < to;
    }

    public static TolobDayPart PartOf(float hour, float dayStart, float eveningStart, float nightStart)
    {
        // Folds running hours into one day: 25 becomes 1 and −1 becomes 23.
        float h = Math.Clamp(hour - MathF.Floor(hour / 24f) * 24f, 0f, 24f);
        // Night is tested first and wins where parts overlap; Day has no test and takes whatever
        // is left.
        if (InRange(h, nightStart, dayStart)) return TolobDayPart.Night;
        if (InRange(h, eveningStart, nightStart)) return TolobDayPart.Evening;
        return TolobDayPart.Day;
    }

    public static float RoleBias(TolobScheduleTable table, TolobRole role, TolobPlaceKind place) =>
        role == TolobRole.Wrestler && place == TolobPlaceKind.Club ? table.WrestlerClubBias
        : role == TolobRole.Drunkard && place == TolobPlaceKind.Pub ? table.DrunkardPubBias
        : 1f;

    public static int PickSlot(TolobScheduleTable table, TolobDayPart part, TolobTraits traits, bool[] placeAvailable, float roll)
    {
        var slots = table.Slots;
        if (slots == null || slots.Length == 0) return -1;
        var busy = new bool[slots.Length];
        var weights = new float[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            int place = (int)s.Place;
            // The place's enum value is the index into placeAvailable, so the array must follow
            // the enum's order; a place beyond its end counts as unavailable.
            busy[i] = s.Part != part || place < 0 || place >= placeAvailable.Length || !placeAvailable[place];
            weights[i] = s.Weight * RoleBias(table, traits.Role, s.Place);
        }
        return TolobRoleRules.PickWeighted(busy, weights, roll);
    }

    public static int PickActivity(TolobScheduleTable.Slot? slot, float roll)
    {
        var list = slot?.Activities;
        if (list == null || list.Length == 0) return 0;
        // The clamp covers a roll of 1: three activities would give 3, which becomes 2.
        int i = Math.Clamp((int)(list.Length * roll), 0, list.Length - 1);
        return list[i];
    }

    /// <summary>
    /// The distance runs from 0.35 of the radius up to nearly all of it, which keeps the centre
    /// itself clear: index 0 stands at 0.35, index 1 at about 0.75.
    /// </summary>
    public static Vector3 SpotAround(Vector3 center, int index, float radius)
    {
        float f = Math.Clamp(Frac(index * 0.618f), 0f, 1f);
        return OnCircle(center, index, radius * (0.35f + 0.65f * f));
    }

    /// <summary>
    /// Rounding down rather than towards zero keeps negative input in range as well: −0.25 gives
    /// 0.75.
    /// </summary>
    internal static float Frac(float x) => x - MathF.Floor(x);

    internal static Vector3 OnCircle(Vector3 center, int index, float r)
    {
        float angle = index * GoldenAngle * MathF.PI / 180f;
        return center + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
    }
}

/// <summary>Settles a player's answer to the crowd from the chances it is given.</summary>
public static class SmokeRules
{
    public static SmokeOutcome Resolve(SmokeChoice choice, bool friendNear, bool escaped, float roll, float talkChance,
        float noSmokeShoveChance)
    {
        // A friend nearby or an escape overrides any answer, so even a roll that would have won an
        // escort ends in lost interest.
        if (friendNear || escaped) return SmokeOutcome.LostInterest;
        // Refusing risks a shove with its own chance, while talking shoves whenever the roll
        // fails. No answer at all is shoved without a roll.
        return choice switch
        {
            SmokeChoice.NoSmoke => roll < noSmokeShoveChance ? SmokeOutcome.Shoved : SmokeOutcome.LostInterest,
            SmokeChoice.Talk => roll < talkChance ? SmokeOutcome.Escort : SmokeOutcome.Shoved,
            _ => SmokeOutcome.Shoved,
        };
    }
}
