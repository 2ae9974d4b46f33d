/*
 * Builds the widgets of the investigation HUD in one constructor pass and keeps them in readonly
 * fields for its owner to fill, show and hide. The constructor spreads them over three canvas
 * layers and hands the hints and the slot row to corner stacks; the journal window, backdrop,
 * curtain and vote window stay outside those stacks. Afterwards StyleSlot repaints one pocket
 * slot, HideAll puts the widgets out of sight for later reuse, and Destroy removes their objects,
 * after which the view must not be used. A widget added here needs a line in both HideAll and
 * Destroy.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation HUD's widgets on the shared canvas, built once: journal panel and window with its
/// backdrop, the possessed player's hint, intro, toast, the three pocket slots with their panel, the travel curtain and
/// the vote window. Writes a label only when its text changes.</summary>
public sealed class ShamanHudView
{
    public const float Width = 420f;
    public const float IntroWidth = 600f;
    public const float ToastWidth = 520f;
    public const float VoteWidth = 440f;
    public const float ModalWidth = 780f;
    public const float SlotInfoWidth = 330f;
    public const float SlotSize = 86f;
    public const float SlotGap = 6f;
    /// <summary>
    /// Rank handed to a corner stack together with the widget. Top right gets Possessed 0 and
    /// Journal 1, top centre Toast 6 and Intro 8, bottom left Slots 50 and SlotInfo 60.
    /// </summary>
    public const int JournalOrder = 1;
    public const int PossessedOrder = 0;
    public const int IntroOrder = 8;
    public const int ToastOrder = 6;
    public const int SlotsOrder = 50;
    public const int SlotInfoOrder = 60;
    public const float BackdropAlpha = 0.82f;
    public const float WindowFontSize = 26f;
    public const float ToastFontSize = 26f;
    public const float SlotFontSize = 20f;
    public const float SlotMinFontSize = 12f;
    public const float SlotInset = 4f;
    public const float CurtainFontSize = 44f;
    public const float VoteTitleSize = 28f;
    public const float VoteSpacing = 14f;
    public const float VoteRowSpacing = 10f;
    public const float UnselectedSlotAlpha = 0.7f;

    public readonly UiHint Journal;
    public readonly UiHint Possessed;
    public readonly RectTransform Backdrop;
    public readonly UiHint JournalWindow;
    public readonly UiHint Intro;
    public readonly UiHint Toast;
    public readonly UiHint SlotInfo;
    public readonly RectTransform Slots;
    /// <summary>
    /// Parallel arrays: entry i of both belongs to pocket slot i. The constructor fills them
    /// completely, so StyleSlot reads them without a null check.
    /// </summary>
    public readonly Image[] SlotImages = new Image[ShamanPockets.Slots];
    public readonly TextLabel[] SlotLabels = new TextLabel[ShamanPockets.Slots];
    public readonly UiCurtain Curtain;
    public readonly ShamanVoteWindow Vote;

    public ShamanHudView(UiCanvas canvas)
    {
        var hud = canvas.Layer(UiLayer.Hud);
        var windows = canvas.Layer(UiLayer.Windows);

        Journal = UiBuilder.Hint(hud, "ShamanJournal", Width);
        canvas.Corner(UiCorner.TopRight).Add(RectOf(Journal), JournalOrder);
        Possessed = UiBuilder.Hint(hud, "ShamanPossessed", Width);
        canvas.Corner(UiCorner.TopRight).Add(RectOf(Possessed), PossessedOrder);

        // Stretched over the windows layer and created before the journal and vote windows that
        // share it. Black at 0.82 alpha lets 18% of the picture behind show through, and with
        // RaycastTarget off the shade does not catch the pointer.
        Backdrop = UiBuilder.Stretch(UiBuilder.Create("ShamanJournalBackdrop", windows));
        var shade = Backdrop.GameObject.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, BackdropAlpha);
        shade.RaycastTarget = false;
        Backdrop.GameObject.SetActive(false);

        JournalWindow = UiBuilder.Hint(windows, "ShamanJournalWindow", ModalWidth);
        JournalWindow.SetStyle(WindowFontSize, false);
        var window = RectOf(JournalWindow);
        // Unlike the corner hints, this window is placed by hand: with anchor and pivot both in
        // the middle, it stays centred when its height changes.
        UiBuilder.AnchorCenter(window, ModalWidth);
        window.Pivot = new Vector2(0.5f, 0.5f);
        window.AnchoredPosition = Vector2.Zero;

        Intro = UiBuilder.Hint(hud, "ShamanIntro", IntroWidth);
        Intro.Center();
        canvas.Corner(UiCorner.TopCenter).Add(RectOf(Intro), IntroOrder);
        Toast = UiBuilder.Hint(hud, "ShamanToast", ToastWidth);
        Toast.Center();
        Toast.SetStyle(ToastFontSize, true);
        canvas.Corner(UiCorner.TopCenter).Add(RectOf(Toast), ToastOrder);

        SlotInfo = UiBuilder.Hint(hud, "ShamanSlotInfo", SlotInfoWidth);
        canvas.Corner(UiCorner.BottomLeft).Add(RectOf(SlotInfo), SlotInfoOrder);
        Slots = UiBuilder.Row(hud, "ShamanSlots");
        // Relies on UiBuilder.Row having put a HorizontalLayoutGroup on the row; without one this
        // line throws. Three slots then ask for 3 × 86 + 2 × 6 = 270 units of width.
        Slots.GameObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = SlotGap;
        for (int i = 0; i < ShamanPockets.Slots; i++)
        {
            var slot = UiBuilder.Create("Slot" + i, Slots);
            var image = slot.GameObject.AddComponent<Image>();
            image.Sprite = UiSkin.HelpBox;
            image.Type = ImageType.Sliced;
            var element = slot.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = SlotSize;
            element.PreferredHeight = SlotSize;
            // A minimum is set for the height alone, so a cramped layout may narrow a slot but
            // should not flatten it.
            element.MinHeight = SlotSize;
            var label = UiBuilder.Label(slot, "Label", SlotFontSize, TextAnchor.LowerCenter);
            // A long name ("Благовония") shrinks to the slot's width rather than breaking in the middle.
            label.WordWrap = false;
            label.EnableAutoSizing = true;
            label.FontSizeMin = SlotMinFontSize;
            label.FontSizeMax = SlotFontSize;
            var rect = label.RectTransform;
            rect.Stretch();
            // Insets the stretched label by 4 on each side, so a slot of 86 leaves 78 for the
            // text, which auto-sizing fits between 12 and 20. OffsetMax is negative because it is
            // measured from the upper right corner.
            rect.OffsetMin = new Vector2(SlotInset, SlotInset);
            rect.OffsetMax = new Vector2(-SlotInset, -SlotInset);
            SlotImages[i] = image;
            SlotLabels[i] = label;
        }
        canvas.Corner(UiCorner.BottomLeft).Add(Slots, SlotsOrder);
        Slots.GameObject.SetActive(false);

        // The curtain goes on the Toasts layer, while the Toast hint itself sits on Hud with the
        // other hints.
        Curtain = UiBuilder.Curtain(canvas.Layer(UiLayer.Toasts), "ShamanDriving", CurtainFontSize);
        Vote = new ShamanVoteWindow(windows);
    }

    private static RectTransform RectOf(Component c) => RectTransform.Of(c.GameObject);

    /// <summary>
    /// Backdrop and Slots are bare rects, so their objects are switched off directly. Slot colours
    /// and texts are left as they are, and the next StyleSlot still compares against what the slot
    /// holds.
    /// </summary>
    public void HideAll()
    {
        Journal.Hide();
        Possessed.Hide();
        Backdrop.GameObject.SetActive(false);
        JournalWindow.Hide();
        Intro.Hide();
        Toast.Hide();
        SlotInfo.Hide();
        Slots.GameObject.SetActive(false);
        Curtain.Hide();
        Vote.Hide();
    }

    /// <summary>
    /// An object already gone, for instance destroyed along with its canvas, is skipped. Slot
    /// images and labels are not listed because they are children of Slots and go with it.
    /// </summary>
    public void Destroy()
    {
        foreach (var go in new[]
                 {
                     Journal.GameObject, Possessed.GameObject, Backdrop.GameObject, JournalWindow.GameObject, Intro.GameObject,
                     Toast.GameObject, SlotInfo.GameObject, Slots.GameObject, Curtain.GameObject,
                 })
            if (EngineObject.IsAlive(go)) go.Destroy();
        Vote.Destroy();
    }

    /// <summary>The selected slot bright with the accent's bold label, the others dimmed.</summary>
    public void StyleSlot(int slot, bool selected, string text)
    {
        // The slot must lie from 0 to ShamanPockets.Slots - 1; another index throws. Each property
        // is compared before it is written, so a repeated call with the same arguments changes
        // nothing. The tint stays white, which keeps the sprite's own colours, and only its alpha
        // drops to 0.7.
        var image = SlotImages[slot];
        var tint = new Color(1f, 1f, 1f, selected ? 1f : UnselectedSlotAlpha);
        if (image.Color != tint) image.Color = tint;
        var label = SlotLabels[slot];
        var colour = selected ? UiTheme.Accent : UiTheme.Text;
        if (label.Color != colour) label.Color = colour;
        if (label.Bold != selected) label.Bold = selected;
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }
}
