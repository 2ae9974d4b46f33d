/*
 * Tells IInputSource.ApplyCursor whether the window should lock the cursor.
 */
namespace Zelvaran.Engine.Input;

public enum CursorLockMode
{
    None,
    Locked,
}
