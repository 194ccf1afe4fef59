using Coachline.Engine;

namespace Coachline.Game.Garage;

/// <summary>Shows the name of the bus on the garage's stage; the text changes only when the bus does.</summary>
public sealed class VehicleNameLabel : Behaviour
{
    public Text? Label { get; set; }

    public string[] Names { get; set; } = [];

    private int _shown = -1;

    protected override void Update()
    {
        int index = VehicleSelectionAfterAd._index;
        if (index == _shown || Label is null || index < 0 || index >= Names.Length)
        {
            return;
        }
        _shown = index;
        Label.Value = Names[index];
    }
}
