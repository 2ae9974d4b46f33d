namespace Zelvaran.UI;

/// <summary>What the phone key does.</summary>
public enum PhoneToggle
{
    Nothing = 0,
    Open = 1,
    Close = 2,
}
