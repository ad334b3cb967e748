/*
 * Turns pointer presses and releases on a UI element into calls on one static event shared by all
 * areas, so subscribers learn the kind of press but not which area it came from.
 */
namespace ZVGameplay
{
    /// <summary>A UI area that reports presses and releases on a static event.</summary>
    public class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public enum PressType { DOWN = 0, UP = 1 }

        public delegate void InputEvent(PressType press);

        public static event InputEvent? Input;

        /// <summary>
        /// A static event would otherwise keep its subscribers through a static reset; after one,
        /// listeners have to subscribe again.
        /// </summary>
        static TouchArea() => EngineHost.RegisterStaticReset(() => Input = null);

        public static void SendInputEvent(PressType press) => Input?.Invoke(press);

        public void OnPointerDown(PointerEventData eventData) => SendInputEvent(PressType.DOWN);

        public void OnPointerUp(PointerEventData eventData) => SendInputEvent(PressType.UP);
    }
}
