namespace Zelvaran.UI;

/// <summary>A controls-help window: the interface's start line counts those in the game.</summary>
public interface IControlsHelp
{
}
