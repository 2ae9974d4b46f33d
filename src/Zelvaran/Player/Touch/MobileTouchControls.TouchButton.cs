/*
 * Tracks which pointer holds a touch button and paints the button to match. The first pointer to
 * go down owns it until that pointer goes up, Release is called or the component is disabled;
 * other pointers are ignored meanwhile. Attach supplies the parts to paint, and changes of the
 * held or toggled state go through RefreshLook, which works out the whole look from the current
 * fields.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Player;

public sealed partial class MobileTouchControls
{
    /// <summary>One round touch button: held by one pointer at a time, drawn at rest, pressed or toggled.</summary>
    public sealed class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Marks the button as free, so a real pointer must never carry this id; zero and other
        /// negative ids still work.
        /// </summary>
        public const int NoPointer = int.MinValue;

        public static readonly Color NormalColor = new(0.055f, 0.08f, 0.105f, 0.9f);
        public static readonly Color ToggledColor = new(0.55f, 0.35f, 0.08f, 0.8f);
        public static readonly Color AccentColor = new(1.0f, 0.79f, 0.36f, 0.95f);

        public static readonly Color PrimaryColor = new(0.19f, 0.14f, 0.06f, 0.93f);
        public static readonly Color PressedColor = new(0.3f, 0.24f, 0.13f, 0.86f);
        public static readonly Color RingColor = new(0.7f, 0.8f, 0.86f, 0.72f);
        public static readonly Color ImageToggledColor = new(1f, 0.8f, 0.45f, 1f);
        public static readonly Color ImagePressedColor = new(0.7f, 0.7f, 0.7f, 1f);
        public const float PressedScale = 0.88f;

        private Image? _image;
        private Image? _ring;
        private RectTransform? _icon;
        private int _pointerId = NoPointer;
        private bool _toggled;
        private bool _primary;
        private bool _metal;

        public event Action? Down;
        public event Action? Up;

        public bool IsHeld => _pointerId != NoPointer;
        public bool IsToggled => _toggled;
        public bool IsPrimary => _primary;
        public bool IsMetal => _metal;
        public Image? Background => _image;
        public Image? Ring => _ring;
        public RectTransform? Icon => _icon;

        /// <summary>
        /// A part may be null: RefreshLook skips what is missing. The held and toggled states carry
        /// over.
        /// </summary>
        public void Attach(Image? background, Image? ring, RectTransform? icon, bool primary, bool metal)
        {
            _image = background;
            _ring = ring;
            _icon = icon;
            _primary = primary;
            _metal = metal;
            RefreshLook();
        }

        public void SetToggled(bool on)
        {
            if (_toggled == on) return;
            _toggled = on;
            RefreshLook();
        }

        public void SetSprite(Sprite? sprite)
        {
            if (sprite == null || !IsAlive(_image)) return;
            _image.Sprite = sprite;
        }

        public void OnPointerDown(PointerEventData e)
        {
            if (_pointerId != NoPointer) return;
            // The owner is set before Down is raised, so a handler already sees IsHeld as true and
            // may call Release.
            _pointerId = e.PointerId;
            RefreshLook();
            Down?.Invoke();
        }

        public void OnPointerUp(PointerEventData e)
        {
            // With pointer 1 holding, the lifting of pointer 2 changes nothing.
            if (e.PointerId == _pointerId) Release();
        }

        /// <summary>Lets go when held (raising <see cref="Up"/>); nothing when not held.</summary>
        public void Release()
        {
            if (_pointerId == NoPointer) return;
            // Cleared before Up is raised, so a handler that calls Release again returns at the
            // check above and Up is not raised twice.
            _pointerId = NoPointer;
            RefreshLook();
            Up?.Invoke();
        }

        /// <summary>
        /// A button disabled while pressed still raises Up, so whatever a listener began on Down
        /// gets its end.
        /// </summary>
        protected override void OnDisable() => Release();

        private void RefreshLook()
        {
            bool held = _pointerId != NoPointer;
            if (IsAlive(_image))
            {
                // Held wins over toggled, and toggled over rest: a metal button both held and
                // toggled takes ImagePressedColor. Being primary alters the background only of a
                // non-metal button at rest, but gives the ring its accent in every state.
                _image.Color = held
                    ? _metal ? ImagePressedColor : PressedColor
                    : _toggled
                        ? _metal ? ImageToggledColor : ToggledColor
                        : _metal ? Color.White : _primary ? PrimaryColor : NormalColor;
            }
            if (IsAlive(_ring)) _ring.Color = held || _toggled || _primary ? AccentColor : RingColor;
            if (IsAlive(_icon))
            {
                float s = held ? PressedScale : 1f;
                _icon.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }
}
