namespace Zelvaran.Activities.Rayon;

/// <summary>The pretexts the crowd stops players with, and how each tends to end.</summary>
[Serializable]
public sealed class TolobEncounterTable
{
    [Serializable]
    public sealed class Entry
    {
        public TolobEncounter Kind;
        public float Weight = 1f;

        /// <summary>Chance that agreeing (answer "2") works; otherwise the player is shoved.</summary>
        public float AgreeChance = 0.5f;

        /// <summary>Chance of a shove when the player refuses (answer "1").</summary>
        public float RefuseShoveChance = 0.5f;

        public TolobRole PreferredRole = TolobRole.Classic;
        public float RoleBias = 1f;

        public Entry()
        {
        }

        public Entry(TolobEncounter kind, float weight, float agreeChance, float refuseShoveChance, TolobRole preferredRole,
            float roleBias)
        {
            Kind = kind;
            Weight = weight;
            AgreeChance = agreeChance;
            RefuseShoveChance = refuseShoveChance;
            PreferredRole = preferredRole;
            RoleBias = roleBias;
        }
    }

    private Entry[] _entries =
    {
        new(TolobEncounter.Smoke, 1.0f, 0.6f, 0.5f, TolobRole.Classic, 1f),
        new(TolobEncounter.Money, 0.5f, 0.45f, 0.6f, TolobRole.Drunkard, 2f),
        new(TolobEncounter.Ride, 0.35f, 0.5f, 0.3f, TolobRole.Classic, 1f),
        new(TolobEncounter.Drink, 0.5f, 0.55f, 0.5f, TolobRole.Drunkard, 2.5f),
        new(TolobEncounter.Wrestle, 0.4f, 0.5f, 0.45f, TolobRole.Wrestler, 3f),
        new(TolobEncounter.Dispute, 0.3f, 0.5f, 0.4f, TolobRole.Classic, 1f),
    };

    public TolobEncounterTable()
    {
    }

    /// <summary>A table with rows of its own (scene data); none keeps the defaults.</summary>
    public TolobEncounterTable(Entry[]? entries)
    {
        if (entries != null) _entries = entries;
    }

    public Entry[] Entries => _entries;
}
