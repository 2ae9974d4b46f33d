using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Player;

/// <summary>The sprint stamina bar in the top-right corner, shown only while stamina is limited and not full.</summary>
public sealed class StaminaHud : Component
{
    public const int Order = 15;
    public const float BarWidth = 220f;
    public const float BarHeight = 10f;
    public const string BarName = "Stamina";

    /// <summary>Values this close to full count as full, so the bar does not flicker at the end of a recharge.</summary>
    private const float FullThreshold = 0.999f;

    private PlayerMovement? _movement;
    private UiBar? _bar;

    public void Bind(PlayerMovement? movement) => _movement = movement;

    public bool IsShown => IsAlive(_bar) && _bar.GameObject.ActiveSelf;

    /// <summary>The bar once made; none before it was first needed.</summary>
    public UiBar? Bar => IsAlive(_bar) ? _bar : null;

    protected override void Update()
    {
        var movement = _movement;
        bool show = IsAlive(movement) && movement.Stamina.Enabled && movement.Stamina.Value < FullThreshold;
        if (!show)
        {
            Hide();
            return;
        }
        if (!IsAlive(_bar))
        {
            var canvas = UiCanvas.GetOrCreate();
            _bar = UiBuilder.Bar(canvas.Layer(UiLayer.Hud), BarName, BarWidth, BarHeight);
            canvas.Corner(UiCorner.TopRight).Add(RectTransform.Of(_bar.GameObject), Order);
        }
        if (!_bar.GameObject.ActiveSelf) _bar.GameObject.SetActive(true);
        var stamina = movement!.Stamina;
        _bar.Set(stamina.Value, stamina.Exhausted ? UiTheme.Danger : UiTheme.Accent, string.Empty);
    }

    private void Hide()
    {
        if (IsAlive(_bar) && _bar.GameObject.ActiveSelf) _bar.GameObject.SetActive(false);
    }

    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        if (IsAlive(_bar)) _bar.GameObject.Destroy();
        _bar = null;
    }
}
