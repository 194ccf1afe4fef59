namespace Coachline.Engine;

/// <summary>Which way a slider's value grows on the screen.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}
