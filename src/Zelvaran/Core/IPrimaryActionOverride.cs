namespace Zelvaran.Core;

/// <summary>Lets an activity's HUD take the primary action key.</summary>
public interface IPrimaryActionOverride
{
    bool CapturesPrimaryAction { get; }
}
