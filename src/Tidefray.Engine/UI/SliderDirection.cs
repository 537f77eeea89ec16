/*
 * Chooses a slider's axis and which end stands for its MinValue.
 */
namespace Tidefray.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
