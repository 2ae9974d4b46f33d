namespace Zelvaran.Engine.UI;

/// <summary>A component beside a graphic that changes its mesh after it is built (shadow, outline).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}
