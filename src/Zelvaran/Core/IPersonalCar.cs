namespace Zelvaran.Core;

/// <summary>A player's own car, as the hub map marks it: the client id of the player who called it.</summary>
public interface IPersonalCar
{
    int SummonerId { get; }
}
