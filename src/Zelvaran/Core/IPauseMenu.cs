namespace Zelvaran.Core;

/// <summary>The pause window; while one is registered the camera leaves the pause key to it.</summary>
public interface IPauseMenu
{
    bool IsOpen { get; }
    void Toggle();
}
