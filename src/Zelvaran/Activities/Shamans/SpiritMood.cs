namespace Zelvaran.Activities.Shamans;

/// <summary>The spirit's mood for its anger; Rampage is final and loses the case.</summary>
public enum SpiritMood
{
    Calm = 0,
    Mischief = 1,
    Angry = 2,
    Rampage = 3,
}

/// <summary>What the players did that changes the spirit's anger.</summary>
public enum SpiritEvent
{
    CorrectStep = 0,
    WrongStep = 1,
    CorrectOffering = 2,
    WrongRite = 3,
    DislikedTool = 4,
    Noise = 5,
}
