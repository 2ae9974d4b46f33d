namespace Zelvaran.Engine.Input;

public enum InputActionType
{
    /// <summary>Pressed past the press point, performed on the press.</summary>
    Button,
    /// <summary>A continuous value (two floats); performed whenever it changes to a non-zero value.</summary>
    Value,
}
