using System.Text;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>A help box that shows a text until hidden or for some seconds, fading out over its last 0.4 s of
/// real time (so it fades at the same pace whatever the game's time scale).</summary>
public sealed class UiHint : Component
{
    public const float FadeSeconds = 0.4f;
    public const string ItemSeparator = " · ";

    private TextLabel? _label;
    private CanvasGroup? _group;
    private float _hideAt = float.PositiveInfinity;

    public void Init(TextLabel label, CanvasGroup group)
    {
        _label = label;
        _group = group;
    }

    public bool IsShown => GameObject.ActiveSelf;

    public string Text => _label?.Text ?? "";

    public float Alpha => _group?.Alpha ?? 0f;

    /// <summary>Shows the text; seconds of 0 or less keep it until <see cref="Hide"/>.</summary>
    public void Show(string text, float seconds)
    {
        if (_label != null && _label.Text != text) _label.Text = text;
        _hideAt = seconds > 0f ? Time.UnscaledTime + seconds : float.PositiveInfinity;
        if (_group != null) _group.Alpha = 1f;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Center()
    {
        if (_label != null) _label.Alignment = TextAnchor.UpperCenter;
    }

    public void SetStyle(float fontSize, bool bold)
    {
        if (_label == null) return;
        _label.FontSize = fontSize;
        _label.Bold = bold;
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(_hideAt)) return;
        float remaining = _hideAt - Time.UnscaledTime;
        if (remaining <= 0f)
        {
            Hide();
            return;
        }
        if (remaining < FadeSeconds && _group != null) _group.Alpha = remaining / FadeSeconds;
    }

    /// <summary>"Key — what it does · Key - what it does · …" as one line per item with the key part in key markup.</summary>
    public static string AsList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var lines = new List<string>();
        foreach (var item in text.Split(ItemSeparator))
        {
            if (item.Length == 0) continue;
            int dash = item.IndexOf(" — ", StringComparison.Ordinal);
            if (dash < 0) dash = item.IndexOf(" - ", StringComparison.Ordinal);
            lines.Add(dash > 0 ? UiSkin.Key(item[..dash]) + item[dash..] : item);
        }
        var sb = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(lines[i]);
        }
        return sb.ToString();
    }
}
