namespace Zelvaran.Engine.Physics3D;

/// <summary>Whether the drawn pose of a body is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The object shows the pose of the last physics step.</summary>
    None,

    /// <summary>The object shows a pose between the last two physics steps, by the time left over in the frame.</summary>
    Interpolate,
}
