namespace Zelvaran.Engine.Input;

/// <summary>Physical devices: the windowed host reads them, a headless host has none.</summary>
public interface IInputSource
{
    /// <summary>Adds what the devices report now to <paramref name="state"/> (cleared before the call).</summary>
    void Poll(InputDeviceState state);

    /// <summary>Applies the wanted cursor lock and visibility to the window.</summary>
    void ApplyCursor(CursorLockMode lockMode, bool visible);
}
