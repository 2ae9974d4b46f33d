namespace Zelvaran.UI;

/// <summary>The first steps a new player is led through, in order.</summary>
public enum OnboardingStep
{
    Move = 0,
    FindHouse = 1,
    OpenMenu = 2,
    Tips = 3,
    Done = 4,
}
