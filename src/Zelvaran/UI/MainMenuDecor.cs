using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.UI;

/// <summary>Restyles the menu scene for the code-built screen: the painted backdrop goes under everything on
/// the scene's canvas, and the scene's own form is kept working but made invisible (its fields still hold
/// the name and the address for the controller).</summary>
public sealed class MainMenuDecor : IDisposable
{
    public const string BackdropName = "Backdrop";
    public const string VersionName = "Version";
    public const string TitleName = "Title";
    public const int BackdropSeed = 7;

    private readonly MainMenuView _view;
    private Texture2D? _backdropTexture;
    private Sprite? _backdropSprite;

    public MainMenuDecor(MainMenuView view)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
    }

    public Texture2D? BackdropTexture => _backdropTexture;

    public void Apply()
    {
        if (!EngineObject.IsAlive(_view)) return;
        var canvas = _view.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var canvasRect = canvas.RectTransform;

        if (Child(canvasRect, BackdropName) == null)
        {
            _backdropTexture = MenuBackdrop.CreateTexture(BackdropSeed);
            _backdropSprite = Sprite.Create(_backdropTexture);
            _backdropSprite.Name = MenuBackdrop.TextureName;
            var rect = RectTransform.Create(BackdropName, canvasRect);
            rect.SetAsFirstSibling();
            rect.Stretch();
            var image = rect.GameObject.AddComponent<Image>();
            image.Sprite = _backdropSprite;
            image.PreserveAspect = false;
            image.RaycastTarget = false;
            // The form's group below may sit on the canvas itself; the picture must not vanish with the form.
            rect.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        }

        var group = _view.GetComponent<CanvasGroup>() ?? _view.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Child(canvasRect, TitleName)?.SetActive(false);
        Child(canvasRect, VersionName)?.SetActive(false);
    }

    private static GameObject? Child(RectTransform parent, string name)
    {
        foreach (var t in parent.Transform.Children)
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    public void Dispose()
    {
        _backdropTexture?.Destroy();
        _backdropTexture = null;
        _backdropSprite = null;
    }
}
