using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Lets a picture camera (the rear-view mirror) draw only one frame in <see cref="Every"/>;
/// its picture stays on screen in between. A mirror needs no more, and the town costs a whole
/// extra view each time it is drawn.
/// </summary>
public sealed class FrameSkip : Behaviour
{
    public Camera? Camera { get; set; }

    public int Every { get; set; } = 4;

    private int _frame;

    protected override void LateUpdate()
    {
        if (Camera is null)
        {
            return;
        }
        _frame = (_frame + 1) % Math.Max(1, Every);
        bool draw = _frame == 0;
        if (Camera.Enabled != draw)
        {
            Camera.Enabled = draw;
        }
    }
}
