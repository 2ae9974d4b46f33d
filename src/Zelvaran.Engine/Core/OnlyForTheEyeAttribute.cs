namespace Zelvaran.Engine;

/// <summary>Marks a component whose Update and LateUpdate serve only the picture or the sound (tints, markers
/// that face the camera, lamps, wheels turning): a batch-mode process, which shows and plays nothing, leaves them
/// out of its frame, and the frame does not even walk past them. Its other callbacks run as ever.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class OnlyForTheEyeAttribute : Attribute
{
}
