/*
 * Builds rows under a content transform and reports input through callbacks, so the caller decides
 * where a value is stored. The stepped choice keeps its current index in a closure, and the on/off
 * switch is that same choice with two options. The voice row differs: it reads and writes the
 * VoiceRoster directly. Choice and slider rows do not re-read their value once built, so a change
 * made elsewhere shows only after the caller rebuilds them.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The kinds of row the settings window's tabs are made of: choices stepped with arrows, on/off
/// switches, sliders with their value in the title, notes and a player's voice row.</summary>
public static class SettingsRows
{
    public const float TitleSize = 22f;
    public const float TitleMinHeight = 30f;

    private static TextLabel Title(RectTransform parent, string name, string text)
    {
        var label = UiBuilder.Label(parent, name, TitleSize, TextAnchor.MiddleLeft);
        label.Text = text;
        label.GameObject.AddComponent<LayoutElement>().MinHeight = TitleMinHeight;
        return label;
    }

    /// <summary>
    /// Reuses a LayoutElement the control already has and adds one otherwise, so a second is not
    /// stacked on it.
    /// </summary>
    private static void Width(Component c, float preferred) =>
        (c.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>()).PreferredWidth = preferred;

    /// <summary>A title over "&lt; option &gt;"; the arrows wrap around both ends.</summary>
    public static TextLabel Choice(RectTransform content, string title, IReadOnlyList<string> options, int selected, Action<int> onChange)
    {
        Title(content, "ChoiceTitle", title);
        var row = UiBuilder.Row(content, "Choice");
        var layout = row.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.ChildForceExpandHeight = true;
        row.GameObject.AddComponent<LayoutElement>().MinHeight = SettingsWindow.RowHeight;

        // An index outside the list starts at a real option: 7 with 3 options becomes 2. onChange
        // is not called for this, so the caller's value stays until an arrow is pressed.
        int index = SettingsChoices.ClampIndex(selected, options.Count);
        var prev = UiBuilder.Button(row, "Prev", "<", null);
        Width(prev, SettingsWindow.ArrowWidth);

        var box = UiBuilder.Create("Value", row);
        var image = box.GameObject.AddComponent<Image>();
        image.Sprite = UiSkin.HelpBox;
        image.Type = ImageType.Sliced;
        box.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        var text = UiBuilder.Label(box, "Text", TitleSize, TextAnchor.MiddleCenter);
        text.WordWrap = false;
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new System.Numerics.Vector2(10f, 4f);
        text.RectTransform.OffsetMax = new System.Numerics.Vector2(-10f, -4f);
        text.Text = options.Count > 0 ? options[index] : string.Empty;

        var next = UiBuilder.Button(row, "Next", ">", null);
        Width(next, SettingsWindow.ArrowWidth);

        // Both arrows share the captured index. With 3 options, stepping -1 from 0 gives -1 % 3 =
        // -1, then -1 + 3 = 2, the last option.
        void StepBy(int delta)
        {
            // Step returns 0 for an empty list, and options[0] would then throw.
            if (options.Count == 0) return;
            index = SettingsChoices.Step(index, delta, options.Count);
            text.Text = options[index];
            onChange(index);
        }
        prev.OnClick.AddListener(() => StepBy(-1));
        next.OnClick.AddListener(() => StepBy(1));
        return text;
    }

    /// <summary>
    /// Index 0 is off and 1 is on; with two options either arrow flips the value.
    /// </summary>
    public static TextLabel Switch(RectTransform content, string title, bool value, Action<bool> onChange) =>
        Choice(content, title, new[] { Loc.T("common.off"), Loc.T("common.on") }, value ? 1 : 0, i => onChange(i == 1));

    public static Slider Slider(RectTransform content, string title, float value, float min, float max, Func<float, string> format,
        Action<float> onChange)
    {
        var label = Title(content, "SliderTitle", title + ": " + format(value));
        // The callback gets the raw slider value; rounding what is stored is left to onChange.
        return UiBuilder.Slider(content, "Slider", min, max, value, v =>
        {
            label.Text = title + ": " + format(v);
            onChange(v);
        });
    }

    public static TextLabel Note(RectTransform content, string text)
    {
        var label = Title(content, "Note", text);
        label.Color = UiTheme.TextDim;
        return label;
    }

    /// <summary>Another player's voice volume and mute, which act at once, without Apply.</summary>
    public static RectTransform PlayerVolume(RectTransform content, VoiceRoster roster, int clientId, string name)
    {
        var row = UiBuilder.Row(content, "Player_" + clientId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var label = UiBuilder.Label(row, "Name", TitleSize, TextAnchor.MiddleLeft);
        // A player's name is his own text: markup in it is shown, not obeyed.
        label.Text = RichText.Escape(name);
        Width(label, SettingsWindow.PlayerNameWidth);
        var slider = UiBuilder.Slider(row, "Volume", 0f, VoiceRoster.MaxPlayerVolume, roster.VolumeOf(clientId), v =>
        {
            // Slider movement is ignored while the player is muted, so it does not write a volume
            // for him.
            if (!roster.IsMuted(clientId)) roster.SetVolume(clientId, v);
        });
        slider.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        // Declared first because the click handler refers to the button it belongs to; the
        // variable is assigned before a click can run.
        Button? mute = null;
        mute = UiBuilder.Button(row, "Mute", Loc.T("settings.voice.mute"), () =>
        {
            roster.SetMuted(clientId, !roster.IsMuted(clientId));
            UiBuilder.Primary(mute!, roster.IsMuted(clientId));
        });
        Width(mute, 240f);
        UiBuilder.Primary(mute, roster.IsMuted(clientId));
        return row;
    }
}
