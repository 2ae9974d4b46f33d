namespace Zelvaran.Interaction;

/// <summary>What a bottle holds; one byte on the wire.</summary>
public enum DrinkKind : byte
{
    Beer = 0,
    Vodka = 1,
}
