namespace Zelvaran.Engine.Physics3D;

/// <summary>A joint that acts through velocity changes computed before each solver step.</summary>
internal interface IJointDrive
{
    void Apply(float dt);
    bool Involves(Rigidbody body);
    void BodyRemoved();
}
