using System.Numerics;

namespace Zelvaran.Interaction;

/// <summary>An avatar that plays arm and head gestures.</summary>
public interface IGestureTarget
{
    bool IsGesturing { get; }

    /// <summary>Starts a gesture of a <see cref="GestureKinds"/> kind aimed at a world point; other kinds are
    /// ignored and a new gesture replaces a running one.</summary>
    void PlayGesture(int kind, Vector3 target);

    /// <summary>World position of the gesturing hand, or 0.3 m above the avatar's root when the avatar has no
    /// hand bone; a throw launches its object from here.</summary>
    Vector3 HandPosition { get; }
}

public static class GestureKinds
{
    public const int ShakeHead = 0;
    public const int Point = 1;
    public const int Throw = 2;
    public const int Count = 3;

    /// <summary>Seconds from the start of a throw to the moment the object leaves the hand.</summary>
    public const float ThrowReleaseSeconds = 0.45f;
}
