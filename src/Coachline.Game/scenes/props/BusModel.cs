/*
 * Assembles a bus as one parent object with a named child for each part, placed in the bus's own
 * coordinates with the ground at y = 0. Build adds the body first, then trim, glass and lamps set
 * slightly proud of it, and last the four wheels with their hubcaps.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// A city bus made of boxes and cylinders, 2.5 m wide, 3 m tall and 11 m long, its front
/// towards -Z (the engine's forward). The door on the right side is the child "Door".
/// </summary>
public static class BusModel
{
    public const float Length = 11f;
    public const float Width = 2.5f;

    public static SceneObject Build(SceneObject parent, string name, Color body)
    {
        var bus = parent.CreateChild(name);
        const float half = Length / 2f;
        Props.Box(bus, "Body", body, new Vector3(0, 1.75f, 0), new Vector3(Width, 2.5f, Length));
        Props.Box(bus, "Roof", Color.Lerp(body, Color.White, 0.35f), new Vector3(0, 3.05f, 0.3f), new Vector3(Width - 0.3f, 0.12f, Length - 2f));
        // Being 0.02 larger than the body puts its faces 0.01 outside, so the two surfaces do not
        // flicker through each other.
        Props.Box(bus, "Stripe", Palette.BusStripe, new Vector3(0, 1.15f, 0), new Vector3(Width + 0.02f, 0.25f, Length + 0.02f));
        Props.Box(bus, "WindowsLeft", Palette.Glass, new Vector3(-Width / 2f - 0.01f, 2.2f, 0.4f), new Vector3(0.02f, 1f, Length - 2.6f));
        // Shorter and further back than the left side to clear the door: this glass starts at z =
        // -2.2, and the door spans -4.5 to -3.3.
        Props.Box(bus, "WindowsRight", Palette.Glass, new Vector3(Width / 2f + 0.01f, 2.2f, 1.2f), new Vector3(0.02f, 1f, Length - 4.2f));
        Props.Box(bus, "Windscreen", Palette.Glass, new Vector3(0, 2.1f, -half - 0.01f), new Vector3(Width - 0.3f, 1.4f, 0.02f));
        Props.Box(bus, "RearWindow", Palette.Glass, new Vector3(0, 2.3f, half + 0.01f), new Vector3(Width - 0.6f, 0.8f, 0.02f));
        Props.Box(bus, "Door", Palette.Glass, new Vector3(Width / 2f + 0.02f, 1.5f, -half + 1.6f), new Vector3(0.03f, 2.1f, 1.2f));
        Props.Box(bus, "Bumper", Palette.Tyre, new Vector3(0, 0.55f, -half - 0.05f), new Vector3(Width, 0.3f, 0.15f));
        Props.Box(bus, "RearBumper", Palette.Tyre, new Vector3(0, 0.55f, half + 0.05f), new Vector3(Width, 0.3f, 0.15f));
        Props.Box(bus, "DestinationSign", Palette.Headlight, new Vector3(0, 2.95f, -half - 0.02f), new Vector3(Width - 0.8f, 0.3f, 0.02f));
        foreach (float x in (float[])[-0.85f, 0.85f])
        {
            Props.Box(bus, x < 0 ? "HeadlightLeft" : "HeadlightRight", Palette.Headlight, new Vector3(x, 0.95f, -half - 0.02f), new Vector3(0.45f, 0.25f, 0.04f));
            Props.Box(bus, x < 0 ? "TailLightLeft" : "TailLightRight", Palette.TailLight, new Vector3(x, 1f, half + 0.02f), new Vector3(0.35f, 0.3f, 0.04f));
        }
        // With half = 5.5 the axles sit at z = -3.3 and 3, so the sign of z tells front from rear.
        foreach (float z in (float[])[-half + 2.2f, half - 2.5f])
        {
            foreach (float x in (float[])[-Width / 2f + 0.05f, Width / 2f - 0.05f])
            {
                string side = x < 0 ? "Left" : "Right";
                string end = z < 0 ? "Front" : "Rear";
                var wheel = Props.Shape(bus, $"Wheel{end}{side}", Mesh.Cylinder, Palette.Tyre, new Vector3(x, 0.5f, z), new Vector3(1f, 0.35f, 1f), new Vector3(0, 0, 90));
                // The hubcap inherits the wheel's scale: 0.52 along the axle becomes 0.52 * 0.35 =
                // 0.182, just past the tyre's end at 0.175.
                Props.Shape(wheel, "Hubcap", Mesh.Cylinder, Palette.Hubcap, new Vector3(0, x < 0 ? -0.52f : 0.52f, 0), new Vector3(0.55f, 0.06f, 0.55f));
            }
        }
        return bus;
    }
}
