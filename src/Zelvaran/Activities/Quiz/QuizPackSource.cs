namespace Zelvaran.Activities.Quiz;

/// <summary>Where a listed question pack was found.</summary>
public enum QuizPackSource
{
    BuiltIn = 0,
    Mods = 1,
    SiGame = 2,
}
