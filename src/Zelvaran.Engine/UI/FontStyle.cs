/*
 * Bit flags: Bold | Italic gives 3, both styles together.
 */
namespace Zelvaran.Engine.UI;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
