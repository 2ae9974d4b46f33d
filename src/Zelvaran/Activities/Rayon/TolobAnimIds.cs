namespace Zelvaran.Activities.Rayon;

/// <summary>The clips an NPC body can show, by id. The animation controller picks the clip itself from its "Variant"
/// parameter; the clip names are its state names. A hold of 0 marks a loop that plays until something else is
/// chosen; id 0 is no particular clip.</summary>
public static class TolobAnimIds
{
    public readonly record struct Clip(int Id, string State, float HoldSeconds);

    public const int Pockets = 1;
    public const int LookAround = 2;
    public const int AdjustTrousers = 3;
    public const int Bored = 4;
    public const int Phone = 5;
    public const int Smoke = 6;
    public const int Drink = 7;
    public const int DrunkIdle = 8;
    public const int WallLean = 9;
    public const int Wave = 10;
    public const int Whistle = 11;
    public const int Cheer = 12;
    public const int Dance = 13;
    public const int Flinch = 14;
    public const int LaughPoint = 15;
    public const int Provoke = 16;
    public const int Handshake = 17;
    public const int Punch = 18;
    public const int KnifeIdle = 19;
    public const int AskSmoke = 20;
    public const int Disappointed = 21;
    public const int SquatHang = 30;
    public const int SquatGround = 31;
    public const int SquatSmoke = 32;
    public const int SquatPush = 33;

    /// <summary>The first bench id; it has no clip of its own. Ids from here on stay while the NPC talks.</summary>
    public const int Bench = 40;

    public const int BenchTalk = 41;
    public const int BenchDrink = 42;
    public const int BenchCheer = 43;
    public const int DrunkWalk = 50;
    public const int RunChase = 51;
    public const int RunFlee = 52;

    public const string UpperLayer = "Upper";
    public const string StandTalkIdle = "Talk_Idle_Loop";
    public const string SquatTalkIdle = "SquatTalk_Idle_Loop";
    public const string SpitWalkClip = "Stand_SpitWalk";

    public static readonly Clip[] StandVariants =
    {
        new(Pockets, "Stand_Pockets_Loop", 0f),
        new(LookAround, "Stand_LookAround_Loop", 0f),
        new(AdjustTrousers, "Stand_AdjustTrousers_Loop", 0f),
        new(Bored, "Stand_Bored_Loop", 0f),
        new(Phone, "Stand_Phone_Loop", 0f),
        new(Smoke, "Stand_Smoke_Loop", 0f),
        new(Drink, "Stand_Drink", 2.5f),
        new(DrunkIdle, "Stand_DrunkIdle_Loop", 0f),
        new(WallLean, "Stand_WallLean_Loop", 0f),
        new(Wave, "Emotion_Wave", 1.5f),
        new(Whistle, "Emotion_Whistle", 2f),
        new(Cheer, "Emotion_Cheer_Loop", 0f),
        new(Dance, "Emotion_Dance_Loop", 0f),
        new(Flinch, "Emotion_Flinch", 0.6f),
        new(LaughPoint, "Emotion_LaughPoint_Loop", 0f),
        new(Provoke, "Emotion_Provoke_Loop", 0f),
        new(Handshake, "Emotion_Handshake_Loop", 0f),
        new(Punch, "Fight_Punch", 0.65f),
        new(KnifeIdle, "Fight_KnifeIdle_Loop", 0f),
        new(AskSmoke, "Smoke_Ask_Loop", 2.4f),
        new(Disappointed, "Smoke_Disappointed_Loop", 2.4f),
    };

    public static readonly Clip[] SquatVariants =
    {
        new(SquatHang, "Squat_Hang_Loop", 0f),
        new(SquatGround, "Squat_Ground_Loop", 0f),
        new(SquatSmoke, "Squat_Smoke_Loop", 0f),
        new(SquatPush, "Squat_PushReact_Loop", 0.85f),
    };

    /// <summary>Bench and movement clips have no hold time of their own.</summary>
    public static readonly Clip[] BenchVariants =
    {
        new(BenchTalk, "Bench_Talk_Loop", -1f),
        new(BenchDrink, "Bench_Drink_Loop", -1f),
        new(BenchCheer, "Bench_Cheer_Loop", -1f),
    };

    public static readonly Clip[] MoveVariants =
    {
        new(DrunkWalk, "Move_DrunkWalk_Loop", -1f),
        new(RunChase, "Move_RunChase_Loop", -1f),
        new(RunFlee, "Move_RunFlee_Loop", -1f),
    };

    public static readonly int[] QuietStand = { Pockets, LookAround, AdjustTrousers, Bored };
    public static readonly int[] QuietSquat = { SquatHang, SquatGround, SquatSmoke };

    public static readonly string[] StandGestures =
    {
        "Talk_PalmsUp_Loop", "Talk_Chop_Loop", "Talk_Point_Loop", "Talk_Show_Loop", "Talk_Beckon_Loop", "Talk_Chest_Loop",
        "Talk_Scratch_Loop", "Talk_Shrug_Loop", "Talk_Nod_Loop", "Talk_ShakeHead_Loop", "Talk_PointAside", "Talk_Wave",
        "Talk_Both", "Talk_HeadLean",
    };

    public static readonly string[] SquatGestures = Array.ConvertAll(StandGestures, g => "SquatTalk_" + g["Talk_".Length..]);

    /// <summary>The hold seconds of a standing or squatting clip; −1 for any other id.</summary>
    public static float SecondsOf(int id)
    {
        foreach (var clip in StandVariants)
            if (clip.Id == id) return clip.HoldSeconds;
        foreach (var clip in SquatVariants)
            if (clip.Id == id) return clip.HoldSeconds;
        return -1f;
    }

    /// <summary>The state name of a clip id, or none for 0 and unknown ids.</summary>
    public static string? StateOf(int id)
    {
        foreach (var table in AllTables)
            foreach (var clip in table)
                if (clip.Id == id) return clip.State;
        return null;
    }

    private static readonly Clip[][] AllTables = { StandVariants, SquatVariants, BenchVariants, MoveVariants };
}
