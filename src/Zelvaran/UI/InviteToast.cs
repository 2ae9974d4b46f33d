/*
 * Turns a lobby invitation from the lobby service into a timed panel in the top-right corner and
 * joins that lobby on acceptance. Update subscribes Offer as soon as the service is found, then
 * shows or hides the panel according to the stored lobby id and its expiry. Accept and Decline
 * only clear the id, so the panel itself disappears in the next Update. The subscription lasts
 * until OnDestroy, so an offer received while the component is disabled is still stored.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>A friend's lobby invitation, offered for 30 s in every scene with accept and decline buttons and
/// the keys Y and N (the keys wait while a window holds the keyboard).</summary>
public sealed class InviteToast : Component
{
    public const float Lifetime = 30f;
    public const float Width = 420f;
    public const int ToastOrder = 100;

    private ILobbyService? _lobby;
    private string _from = "";
    private ulong _lobbyId;
    private float _expires;
    private RectTransform? _panel;
    private TextLabel? _text;

    public bool IsShown => IsAlive(_panel) && _panel.GameObject.ActiveSelf;
    public string ToastText => _text?.Text ?? "";
    public bool HasOffer => _lobbyId != 0 && Time.UnscaledTime < _expires;
    public RectTransform? Panel => _panel;

    /// <summary>
    /// A newer invitation replaces the pending one and starts its 30 seconds again; nothing is
    /// queued. A lobby id of 0 means no offer, so such a call shows nothing. The time is unscaled,
    /// so a paused game does not stop the countdown.
    /// </summary>
    public void Offer(string from, ulong lobbyId)
    {
        _from = string.IsNullOrWhiteSpace(from) ? "?" : from;
        _lobbyId = lobbyId;
        _expires = Time.UnscaledTime + Lifetime;
    }

    protected override void Update()
    {
        if (_lobby == null && ServiceLocator.TryGet<ILobbyService>(out var lobby))
        {
            _lobby = lobby;
            _lobby.InviteReceived += Offer;
        }
        if (HasOffer)
        {
            if (!IsAlive(_panel)) BuildPanel();
            string text = Loc.T("invite.toast", RichText.Escape(_from));
            if (_text != null && _text.Text != text) _text.Text = text;
            if (!_panel!.GameObject.ActiveSelf) _panel.GameObject.SetActive(true);
            // Leaves before the keys are read, while the buttons on the panel keep working.
            if (!InputSystem.KeyboardPresent || UiInputFocus.IsBlocking) return;
            if (InputSystem.GetKeyDown(Key.Y)) Accept();
            else if (InputSystem.GetKeyDown(Key.N)) Decline();
            return;
        }
        _lobbyId = 0;
        Hide();
    }

    private void Hide()
    {
        if (IsAlive(_panel) && _panel.GameObject.ActiveSelf) _panel.GameObject.SetActive(false);
    }

    private void BuildPanel()
    {
        var canvas = UiCanvas.GetOrCreate();
        _panel = UiBuilder.Panel(canvas.Layer(UiLayer.Hud), "InviteToast");
        _panel.GetComponent<Image>()!.Sprite = UiSkin.HelpBox;
        _panel.GameObject.AddComponent<LayoutElement>().PreferredWidth = Width;
        _text = UiBuilder.Label(_panel, "Text", UiSkin.FontSmall, TextAnchor.MiddleCenter);
        _text.Bold = true;
        var row = UiBuilder.Row(_panel, "Buttons");
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        var accept = UiBuilder.Button(row, "Accept", Loc.T("invite.accept"), Accept);
        UiBuilder.Primary(accept, true);
        accept.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        var decline = UiBuilder.Button(row, "Decline", Loc.T("invite.decline"), Decline);
        decline.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        canvas.Corner(UiCorner.TopRight).Add(_panel, ToastOrder);
        _panel.GameObject.SetActive(false);
    }

    public void Accept()
    {
        // The id is taken and cleared first, so a second click or key press finds 0 and returns.
        ulong id = _lobbyId;
        _lobbyId = 0;
        if (id == 0 || _lobby == null) return;
        // A running session is stopped and the menu scene requested before the join, so that the
        // player does not enter the lobby with the old session still up. Offline, the join follows
        // at once.
        if (ServiceLocator.TryGet<INetworkService>(out var network) && network.Mode != NetworkMode.Offline)
        {
            LastSessionStore.MarkLeft();
            network.Stop();
            if (SceneManager.ActiveScene.Name != SceneNames.MainMenu) SceneManager.LoadScene(SceneNames.MainMenu);
        }
        _lobby.Join(id);
    }

    public void Decline() => _lobbyId = 0;

    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        if (_lobby != null) _lobby.InviteReceived -= Offer;
        if (IsAlive(_panel)) _panel.GameObject.Destroy();
    }
}
