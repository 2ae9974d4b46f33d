namespace Zelvaran.Activities.Rayon;

/// <summary>The roles the crowd is made of, each with its share and temper. Role assignment walks the rows from the
/// first one, so their order matters.</summary>
[Serializable]
public sealed class TolobRolesTable
{
    [Serializable]
    public sealed class Entry
    {
        public TolobRole Role;
        public float Weight = 1f;
        public float Hotness = 0.5f;
        public float Cowardice = 0.5f;
        public float Chatty = 0.5f;
        public float SpitWeight = 1f;

        public Entry()
        {
        }

        public Entry(TolobRole role, float weight, float hotness, float cowardice, float chatty, float spitWeight)
        {
            Role = role;
            Weight = weight;
            Hotness = hotness;
            Cowardice = cowardice;
            Chatty = chatty;
            SpitWeight = spitWeight;
        }

        public TolobTraits ToTraits() => new(Role, Hotness, Cowardice, Chatty, SpitWeight);
    }

    private Entry[] _entries =
    {
        new(TolobRole.Wrestler, 0.25f, 0.85f, 0.15f, 0.5f, 0.6f),
        new(TolobRole.Drunkard, 0.25f, 0.5f, 0.5f, 0.85f, 1.8f),
        new(TolobRole.Kid, 0.2f, 0.5f, 0.8f, 0.5f, 1.0f),
        new(TolobRole.Classic, 0.3f, 0.5f, 0.5f, 0.5f, 1.0f),
    };

    public TolobRolesTable()
    {
    }

    /// <summary>A table with rows of its own (scene data); none keeps the defaults.</summary>
    public TolobRolesTable(Entry[]? entries)
    {
        if (entries != null) _entries = entries;
    }

    public Entry[] Entries => _entries;
}
