using System.Text.Json.Serialization;

namespace Zelvaran.Activities.Shamans;

/// <summary>A loaded spirit pack: its spirits and its cases in file order. Built once by the parser, then only read.</summary>
public sealed class ShamanPack
{
    public const string PackType = "shamans";
    public const string SpiritsFile = "spirits.json";
    public const string CasesFile = "cases.json";
    public const int SupportedFormatVersion = 1;

    public string Id { get; set; } = string.Empty;

    public string? Title { get; set; }

    public List<SpiritDefinition> Spirits { get; } = new();

    public List<ShamanCase> Cases { get; } = new();

    public SpiritDefinition? FindSpirit(string? id)
    {
        foreach (var spirit in Spirits)
            if (string.Equals(spirit.Id, id, StringComparison.Ordinal)) return spirit;
        return null;
    }

    public ShamanCase? FindCase(string? id)
    {
        foreach (var c in Cases)
            if (string.Equals(c.Id, id, StringComparison.Ordinal)) return c;
        return null;
    }
}

/// <summary>One spirit of a pack: what it leaves, what it hates, what appeases it and how it is driven away.</summary>
public sealed class SpiritDefinition
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("description")] public string? Description { get; set; }

    /// <summary>Three different evidence names.</summary>
    [JsonPropertyName("evidence")] public List<string>? Evidence { get; set; } = new();

    /// <summary>A tool id, or empty for none.</summary>
    [JsonPropertyName("dislikes")] public string? Dislikes { get; set; }

    /// <summary>The item id of the offering the spirit accepts.</summary>
    [JsonPropertyName("offering")] public string? Offering { get; set; }

    /// <summary>The prop category the spirit moves about when it leaves mess.</summary>
    [JsonPropertyName("messCategory")] public string? MessCategory { get; set; }

    [JsonPropertyName("favoriteActions")] public List<string>? FavoriteActions { get; set; } = new();
    [JsonPropertyName("neverActions")] public List<string>? NeverActions { get; set; } = new();
    [JsonPropertyName("noiseSensitive")] public bool NoiseSensitive { get; set; }

    /// <summary>Null behaves as every scale 1 with no trait text.</summary>
    [JsonPropertyName("horror")] public HorrorTraits? Horror { get; set; } = new();

    [JsonPropertyName("rite")] public List<RiteStep?>? Rite { get; set; } = new();
}

/// <summary>How a spirit hunts in the horror mode.</summary>
public sealed class HorrorTraits
{
    public const float MinScale = 0.5f;
    public const float MaxScale = 2f;
    public const float MinChase = 0.9f;
    public const float MaxChase = 1.25f;

    [JsonPropertyName("trait")] public string? Trait { get; set; }
    [JsonPropertyName("chaseSpeedScale")] public float ChaseSpeedScale { get; set; } = 1f;
    [JsonPropertyName("noiseScale")] public float NoiseScale { get; set; } = 1f;
    [JsonPropertyName("pressureScale")] public float PressureScale { get; set; } = 1f;
    [JsonPropertyName("huntScale")] public float HuntScale { get; set; } = 1f;
}

/// <summary>One step of a rite; only the fields of its kind are read.</summary>
public sealed class RiteStep
{
    [JsonPropertyName("step")] public string? Step { get; set; }

    /// <summary>Offering step: the item to lay at the hearth; empty means the spirit's own offering.</summary>
    [JsonPropertyName("item")] public string? Item { get; set; }

    /// <summary>Sound step: "drum" or "bell".</summary>
    [JsonPropertyName("tool")] public string? Tool { get; set; }

    /// <summary>Sound step: strikes needed.</summary>
    [JsonPropertyName("count")] public int Count { get; set; } = 1;

    /// <summary>Silence step: seconds of silence needed.</summary>
    [JsonPropertyName("seconds")] public float Seconds { get; set; } = 5f;
}

/// <summary>One case the players can take: where, which suspects, how fast the spirit angers and how long they have.</summary>
public sealed class ShamanCase
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("title")] public string? Title { get; set; }
    [JsonPropertyName("intro")] public string? Intro { get; set; }

    /// <summary>An empty text also means the default location.</summary>
    [JsonPropertyName("location")] public string? Location { get; set; } = ShamanIds.DefaultLocation;

    /// <summary>The suspects' spirit ids; the true spirit is drawn among them.</summary>
    [JsonPropertyName("spirits")] public List<string>? Spirits { get; set; } = new();

    [JsonPropertyName("angerPerMinute")] public float AngerPerMinute { get; set; } = 5f;

    /// <summary>0 means no limit.</summary>
    [JsonPropertyName("timeLimitMinutes")] public float TimeLimitMinutes { get; set; } = 20f;

    [JsonPropertyName("messCount")] public int MessCount { get; set; } = 6;
    [JsonPropertyName("dread")] public int Dread { get; set; } = 2;
    [JsonPropertyName("possessed")] public bool Possessed { get; set; }
}
