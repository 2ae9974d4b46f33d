using System.Numerics;

namespace Zelvaran.Activities.Football;

/// <summary>What the server's match needs of the scene and the network: the ball's body, the stadium root's
/// frame, the clock, names and the goal's announcement. The activity answers it; tests answer it with plain values.</summary>
public interface IFootballWorld
{
    /// <summary>The scene has a ball body.</summary>
    bool HasBall { get; }

    /// <summary>The scene has a stadium root to measure the pitch from.</summary>
    bool HasField { get; }

    Vector3 BallPosition { get; }
    Vector3 BallVelocity { get; set; }
    Vector3 BallAngularVelocity { set; }

    /// <summary>Stops the ball and puts it at a world point.</summary>
    void PlaceBall(Vector3 worldPosition);

    /// <summary>A world point in the stadium root's coordinates, and back.</summary>
    Vector3 ToLocal(Vector3 world);

    Vector3 ToWorld(Vector3 local);

    /// <summary>The engine's game time, seconds.</summary>
    float GameTime { get; }

    /// <summary>A random point inside the unit sphere, the spin of a kick.</summary>
    Vector3 RandomInUnitSphere();

    string NameOf(int clientId);

    /// <summary>Tells every peer of a goal: team, scorer (empty for none), red and blue goals.</summary>
    void SendGoal(int team, string scorer, int red, int blue);

    /// <summary>The chat line of a goal, when a chat exists.</summary>
    void ChatGoal(string scorer, int team, int red, int blue);
}
