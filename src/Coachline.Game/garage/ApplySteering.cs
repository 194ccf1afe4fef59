#pragma warning disable IDE1006 // the names the steering-wheel image and its pictures are set under
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>Shows the stored steering-wheel picture when it starts; an index outside the pictures leaves the authored one.</summary>
public sealed class ApplySteering : Behaviour
{
    public Image? targetSteeringImage;
    public List<Texture?> steeringSprites = [];

    protected override void Start()
    {
        int i = Prefs.GetInt(PrefKeys.SelectedSteering);
        if (targetSteeringImage is not null && i >= 0 && i < steeringSprites.Count)
        {
            targetSteeringImage.Texture = steeringSprites[i];
        }
    }
}
