using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.UiKit;

/// <summary>F3 shows and hides the debug panels, unless a window holds the keyboard.</summary>
public sealed class DebugPanelsToggle : Component
{
    protected override void Update()
    {
        if (!InputSystem.KeyboardPresent || !InputSystem.GetKeyDown(Key.F3) || UiInputFocus.IsBlocking) return;
        DebugPanels.Toggle();
    }
}
