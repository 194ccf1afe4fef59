/*
 * Builds a complete bus or coach as a tree of scene objects from one set of measurements, with the
 * front at -Z and the ground at y = 0. Both public builders go through Build, which makes the
 * painted panels as a single mesh, then adds glass, door, lamps, mirrors, seats, figures and
 * wheels as separate objects. It finishes by attaching a VehicleParts component that holds the
 * objects other code will move or switch. The body material is shared by the copies of a vehicle,
 * so a livery set on one shows on the others; the tyre variants belong to each model. Building
 * needs a current GameHost, because the shared materials are kept there.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// The two vehicles of the game, built from our own shapes and pictures: a city bus and a
/// touring coach. Each root carries <see cref="VehicleParts"/> and these named children:
/// "Body" (panels in the shared body material), "Glass", "Door"/"DoorLeaf", the wheels "FL",
/// "FR", "RL", "RR" (each with the tyre variants "Tyre0", "Tyre1", "Tyre2" as children, one
/// active), "MirrorLeft", "MirrorRight", "Headlights", "BrakeLights", "Passengers" (seated
/// figures and the driver) and "CameraMount".
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Wheel makes this many tyre children on each wheel. TyreVariant draws index 2 and above in
    /// its default branch, so a higher count without a new case only adds more white walls.
    /// </summary>
    public const int TyreVariants = 3;

    /// <summary>
    /// Axle positions are z offsets from the middle of the vehicle, so the front one is negative.
    /// Heights are measured from the ground.
    /// </summary>
    public static readonly VehicleShape CityBusShape = new(
        Length: 11f, Width: 2.5f, SkirtBottom: 0.32f, WindowBottom: 1.3f, WindowTop: 2.7f, RoofTop: 3.05f,
        FrontAxle: -3.2f, RearAxle: 2.9f, WheelRadius: 0.5f, SeatRows: 6);

    /// <summary>
    /// The windows start 0.55 m higher than on the city bus. The cabin floor is set 0.75 m below
    /// them, so it rises too, from 0.55 m to 1.1 m.
    /// </summary>
    public static readonly VehicleShape CoachShape = new(
        Length: 12.4f, Width: 2.55f, SkirtBottom: 0.38f, WindowBottom: 1.85f, WindowTop: 3.15f, RoofTop: 3.55f,
        FrontAxle: -3.9f, RearAxle: 3.4f, WheelRadius: 0.52f, SeatRows: 7);

    /// <summary>The body material of each vehicle, shared by every copy of it in every scene of the game: a picture put on it stays.</summary>
    public static Material CityBusBody => GameHost.RequireCurrent().Local<BodyMaterials>().CityBus;

    public static Material CoachBody => GameHost.RequireCurrent().Local<BodyMaterials>().Coach;

    /// <summary>
    /// Partly transparent, so the seats and figures inside can be seen.
    /// </summary>
    private static readonly Color GlassColor = Color.Hex("#2B4866").WithAlpha(0.55f);
    private static readonly Color Trim = Color.Hex("#2A2D33");
    private static readonly Color Interior = Color.Hex("#5A5F6B");
    private static readonly Color SeatColor = Color.Hex("#2F5DA8");

    /// <summary>
    /// Kept by the GameHost rather than in static fields, so the materials go with the current game
    /// and not with the whole process.
    /// </summary>
    private sealed class BodyMaterials
    {
        public readonly Material CityBus = new("CityBusBody", Color.White);
        public readonly Material Coach = new("CoachBody", Color.White);
    }

    /// <summary>
    /// The passenger count is an upper limit and leaves out the driver. Build keeps some seats
    /// empty, so the city bus seats 8 of its 12 places at most, whatever number is asked for.
    /// </summary>
    public static SceneObject BuildCityBus(SceneObject parent, string name = "CityBus", int passengers = 5) =>
        Build(parent, name, CityBusShape, CityBusBody, VehicleTextures.For(VehicleTextures.CityBusLiveries), passengers, coach: false);

    /// <summary>
    /// With 7 rows there are 14 places, of which 9 can be filled; a larger count still gives 9
    /// passengers.
    /// </summary>
    public static SceneObject BuildCoach(SceneObject parent, string name = "Coach", int passengers = 6) =>
        Build(parent, name, CoachShape, CoachBody, VehicleTextures.For(VehicleTextures.CoachLiveries), passengers, coach: true);

    private static SceneObject Build(SceneObject parent, string name, VehicleShape s, Material body, Texture[] textures, int passengers, bool coach)
    {
        // Only a material without a picture gets the first livery. Setting it every time would
        // repaint the copies already standing in a scene, and lose a livery chosen earlier,
        // whenever another vehicle was built.
        if (body.MainTexture is null)
        {
            body.MainTexture = textures[0];
        }
        var root = parent.CreateChild(name);
        float half = s.Length / 2f;
        float hw = s.Width / 2f;

        var bodyObject = root.CreateChild("Body");
        bodyObject.AddComponent(new MeshRenderer { Mesh = BodyMesh(s, coach), Material = body });

        var glass = root.CreateChild("Glass");
        float wh = s.WindowTop - s.WindowBottom;
        float wy = (s.WindowTop + s.WindowBottom) / 2f;
        // The left pane runs nearly the full length. The right one ends at the same place but
        // starts 1.6 m further back, behind the door: on the city bus they span z = -4.8 to 5.0
        // and -3.2 to 5.0.
        Props.Box(glass, "Left", GlassColor, new Vector3(-hw + 0.02f, wy, 0.1f), new Vector3(0.02f, wh, s.Length - 1.2f));
        Props.Box(glass, "Right", GlassColor, new Vector3(hw - 0.02f, wy, 0.9f), new Vector3(0.02f, wh, s.Length - 2.8f));
        // The extra 0.3 m of height and the 0.15 m drop cancel out at the top, so the windscreen
        // still ends at WindowTop and reaches 0.3 m below WindowBottom.
        Props.Box(glass, "Windscreen", GlassColor, new Vector3(0f, wy - 0.15f, -half + 0.03f), new Vector3(s.Width - 0.25f, wh + 0.3f, 0.02f));
        Props.Box(glass, "Rear", GlassColor, new Vector3(0f, wy + 0.2f, half - 0.03f), new Vector3(s.Width - 0.5f, wh * 0.6f, 0.02f));

        // The door: a dark doorway in the body, and a leaf hinged at its front edge that swings out.
        float doorFront = -half + 0.5f;
        float doorWidth = 1.25f;
        float doorHeight = s.WindowTop - s.SkirtBottom - 0.1f;
        // The doorway is a flat panel, not a hole in the mesh. Its face stands 15 mm outside the
        // body side so that it shows, and the leaf's glass starts 20 mm out, just clear of it.
        Props.Box(root, "Doorway", Trim, new Vector3(hw + 0.005f, s.SkirtBottom + (doorHeight / 2f), doorFront + (doorWidth / 2f)), new Vector3(0.02f, doorHeight, doorWidth));
        var door = root.CreateChild("Door");
        door.Transform.LocalPosition = new Vector3(hw + 0.04f, s.SkirtBottom, doorFront);
        // The leaf's origin lies on the hinge line and its parts extend from there towards the
        // rear, z = 0 to doorWidth. Turning it about Y therefore swings it from the front edge;
        // centring the parts would make it spin about its middle.
        var leaf = door.CreateChild("DoorLeaf");
        Props.Box(leaf, "Panel", GlassColor, new Vector3(0f, doorHeight / 2f, doorWidth / 2f), new Vector3(0.04f, doorHeight, doorWidth - 0.05f));
        Props.Box(leaf, "FrameTop", Trim, new Vector3(0f, doorHeight - 0.04f, doorWidth / 2f), new Vector3(0.06f, 0.08f, doorWidth));
        Props.Box(leaf, "FrameBottom", Trim, new Vector3(0f, 0.15f, doorWidth / 2f), new Vector3(0.06f, 0.3f, doorWidth));
        Props.Box(leaf, "FrameMiddle", Trim, new Vector3(0f, doorHeight / 2f, doorWidth / 2f), new Vector3(0.06f, doorHeight, 0.06f));

        // Bumpers, lights, sign and mirrors.
        Props.Box(root, "BumperFront", Trim, new Vector3(0f, s.SkirtBottom + 0.15f, -half - 0.06f), new Vector3(s.Width + 0.04f, 0.3f, 0.14f));
        Props.Box(root, "BumperRear", Trim, new Vector3(0f, s.SkirtBottom + 0.15f, half + 0.06f), new Vector3(s.Width + 0.04f, 0.3f, 0.14f));
        var sign = Props.Box(root, "DestinationSign", Color.Hex("#FFB000"), new Vector3(0f, s.WindowTop + ((s.RoofTop - s.WindowTop) / 2f), -half - 0.02f), new Vector3(s.Width - 0.7f, (s.RoofTop - s.WindowTop) * 0.7f, 0.03f));
        // Box makes the renderer, and the plain material is then replaced by a glowing one. The
        // same is done in Lamp, and both rely on Box having added a MeshRenderer.
        sign.GetComponent<MeshRenderer>()!.Material = Glow(Color.Hex("#FFB000"));

        // The lamps go under two group objects so that each set can be switched with one call. The
        // indicators are attached to the root and belong to neither group.
        var headlights = root.CreateChild("Headlights");
        var brake = root.CreateChild("BrakeLights");
        foreach (float side in (float[])[-1f, 1f])
        {
            string which = side < 0 ? "Left" : "Right";
            Lamp(headlights, which, Color.Hex("#FFF6D0"), new Vector3(side * (hw - 0.35f), s.SkirtBottom + 0.55f, -half - 0.025f), new Vector3(0.42f, 0.22f, 0.04f));
            Lamp(brake, which, Color.Hex("#E0332F"), new Vector3(side * (hw - 0.25f), s.SkirtBottom + 0.7f, half + 0.025f), new Vector3(0.26f, 0.4f, 0.04f));
            Props.Box(root, "Indicator" + which, Color.Hex("#FF9F1C"), new Vector3(side * (hw - 0.1f), s.SkirtBottom + 0.55f, -half - 0.025f), new Vector3(0.12f, 0.16f, 0.04f));
            var mirror = root.CreateChild("Mirror" + which);
            // The origin is where the arm meets the body. The arm reaches 0.36 m outwards, the
            // head hangs from its end, and the mirror glass sits on the head's rear face, towards
            // the driver.
            mirror.Transform.LocalPosition = new Vector3(side * (hw + 0.05f), s.WindowTop - 0.2f, -half + 0.15f);
            Props.Box(mirror, "Arm", Trim, new Vector3(side * 0.18f, 0f, -0.1f), new Vector3(0.36f, 0.05f, 0.05f));
            Props.Box(mirror, "Head", Trim, new Vector3(side * 0.36f, -0.25f, -0.12f), new Vector3(0.08f, 0.5f, 0.22f));
            Props.Box(mirror, "Glass", Color.Hex("#9FC3E6"), new Vector3(side * 0.36f, -0.25f, -0.005f), new Vector3(0.06f, 0.42f, 0.02f));
        }

        // Inside: a floor, rows of seats, the driver and the seated passengers.
        float floor = s.WindowBottom - 0.75f;
        Props.Box(root, "Floor", Interior, new Vector3(0f, floor, 0f), new Vector3(s.Width - 0.2f, 0.05f, s.Length - 0.3f), null);
        var seats = root.CreateChild("Seats");
        var seated = root.CreateChild("Passengers");
        float firstRow = -half + 2.3f;
        // On the city bus the gap is (11 - 3.2) / 6 = 1.3 m, which puts the rows from z = -3.2 to
        // z = 3.3.
        float rowGap = (s.Length - 3.2f) / s.SeatRows;
        int placed = 0;
        for (int row = 0; row < s.SeatRows; row++)
        {
            float z = firstRow + (row * rowGap);
            foreach (float x in (float[])[-hw + 0.45f, hw - 0.45f])
            {
                Props.Box(seats, "Seat", SeatColor, new Vector3(x, floor + 0.25f, z), new Vector3(0.5f, 0.45f, 0.45f));
                Props.Box(seats, "SeatBack", SeatColor, new Vector3(x, floor + 0.6f, z + 0.22f), new Vector3(0.5f, 0.7f, 0.1f));
                // Places are numbered from the front, even on the left and odd on the right.
                int slot = (row * 2) + (x < 0 ? 0 : 1);
                // Leaves gaps in a fixed pattern, so the same vehicle is filled the same way each
                // time. Slots 1, 4, 7 and so on stay empty: 4 * 7 % 3 is 1, while 5 * 7 % 3 is 2.
                // Five passengers take slots 0, 2, 3, 5 and 6.
                if (placed < passengers && (slot * 7 % 3) != 1)
                {
                    // The name counts the figures placed, but the number passed on follows the
                    // slot. Adding 40 keeps the coach's range, 40 to 53, apart from the city bus's
                    // 0 to 11.
                    var figure = FigureModel.Build(seated, "Passenger" + placed, slot + (coach ? 40 : 0), seated: true);
                    figure.Transform.LocalPosition = new Vector3(x, floor, z - 0.05f);
                    placed++;
                }
            }
        }
        // Added whatever the passenger count, even zero, but under the same group, so hiding the
        // passengers hides the driver too.
        var driver = FigureModel.Build(seated, "Driver", 3, seated: true);
        driver.Transform.LocalPosition = new Vector3(-hw + 0.6f, floor, -half + 1.1f);
        Props.Shape(root, "SteeringWheel", Mesh.Cylinder, Trim, new Vector3(-hw + 0.6f, floor + 0.95f, -half + 0.6f), new Vector3(0.4f, 0.04f, 0.4f), new Vector3(60f, 0f, 0f));

        var fl = Wheel(root, "FL", s, -1f, s.FrontAxle);
        var fr = Wheel(root, "FR", s, 1f, s.FrontAxle);
        var rl = Wheel(root, "RL", s, -1f, s.RearAxle);
        var rr = Wheel(root, "RR", s, 1f, s.RearAxle);

        var mount = root.CreateChild("CameraMount");
        // On the city bus this is 5.65 m up and 8 m behind the rear end.
        mount.Transform.LocalPosition = new Vector3(0f, s.RoofTop + 2.6f, half + 8f);
        mount.Transform.LocalEulerAngles = new Vector3(-14f, 0f, 0f);

        // Attached last, since its required members can only be set here and refer to objects made
        // above. BodyMaterial is the shared material itself, so a texture put on it through one
        // vehicle changes the other copies.
        root.AddComponent(new VehicleParts
        {
            BodyMaterial = body,
            BodyTextures = textures,
            FrontLeft = fl,
            FrontRight = fr,
            RearLeft = rl,
            RearRight = rr,
            Door = door,
            DoorLeaf = leaf,
            CameraMount = mount.Transform,
            Headlights = headlights,
            BrakeLights = brake,
            Passengers = seated,
            WheelRadius = s.WheelRadius,
            Length = s.Length,
        });
        return root;
    }

    private static Material Glow(Color color) => GlowMaterials.For(color);

    private static void Lamp(SceneObject group, string name, Color color, Vector3 at, Vector3 size)
    {
        var lamp = Props.Box(group, name, color, at, size);
        lamp.GetComponent<MeshRenderer>()!.Material = Glow(color);
    }

    /// <summary>A wheel at its hub, with the three tyre variants as children; variant 0 is on.</summary>
    private static Transform Wheel(SceneObject root, string name, VehicleShape s, float side, float z)
    {
        var wheel = root.CreateChild(name);
        // The hub sits one radius above the ground, so the tyre touches y = 0. Across the vehicle
        // its centre is 0.16 m inside the body side and the tyre is 0.36 m wide, so 20 mm stands
        // out.
        float r = s.WheelRadius;
        // The tyre's outer face stands just proud of the body side, so the whole wheel shows.
        wheel.Transform.LocalPosition = new Vector3(side * ((s.Width / 2f) - 0.16f), r, z);
        // A dark arch over the wheel, and the well behind it.
        Props.Box(root, name + "Arch", Trim, new Vector3(side * ((s.Width / 2f) + 0.02f), (2f * r) + 0.06f, z), new Vector3(0.05f, 0.14f, (r * 2f) + 0.4f));
        // Arch and well hang on the root, not on the wheel, so they stay still when it spins or
        // steers. The well's face is 8 mm outside the body, which hides the panel yet stays behind
        // the tyre's face.
        Props.Box(root, name + "Well", Color.Hex("#15171B"), new Vector3(side * ((s.Width / 2f) + 0.003f), r + 0.1f, z), new Vector3(0.01f, (r * 2f) - 0.1f, (r * 2f) + 0.3f));
        // All variants exist from the start, so changing tyres means switching one child on and
        // the others off, on each wheel separately.
        for (int v = 0; v < TyreVariants; v++)
        {
            var tyre = wheel.CreateChild("Tyre" + v);
            TyreVariant(tyre, v, r, side);
            tyre.SetActive(v == 0);
        }
        return wheel.Transform;
    }

    /// <summary>Variant 0: black tyre, silver hub. 1: sporty red rim with spokes. 2: white wall with a gold hub.</summary>
    private static void TyreVariant(SceneObject tyre, int variant, float r, float side)
    {
        // The cylinder stands along Y, so a quarter turn about Z lays it along the axle. In the
        // sizes below, the middle number is therefore the width across the vehicle.
        var axle = new Vector3(0f, 0f, 90f);
        // The sign of side puts the hub on the outer face. At 0.19 m, a disc 0.04 m thick reaches
        // 0.21 m, past the rubber's face at 0.18 m; the parts at a multiple of this stand out
        // further still.
        float outside = side * 0.19f;
        Props.Shape(tyre, "Rubber", Mesh.Cylinder, Color.Hex("#1E2024"), Vector3.Zero, new Vector3(r * 2f, 0.36f, r * 2f), axle);
        switch (variant)
        {
            case 0:
                Props.Shape(tyre, "Hub", Mesh.Cylinder, Color.Hex("#B8BEC8"), new Vector3(outside, 0f, 0f), new Vector3(r * 1.15f, 0.04f, r * 1.15f), axle);
                Props.Shape(tyre, "Cap", Mesh.Cylinder, Color.Hex("#7D848F"), new Vector3(outside * 1.1f, 0f, 0f), new Vector3(r * 0.4f, 0.04f, r * 0.4f), axle);
                break;
            case 1:
                Props.Shape(tyre, "Rim", Mesh.Cylinder, Color.Hex("#D62F2F"), new Vector3(outside, 0f, 0f), new Vector3(r * 1.3f, 0.04f, r * 1.3f), axle);
                // Each bar passes through the centre, so three of them at 0, 60 and 120 degrees
                // look like six spokes. They are slightly shorter than the rim's diameter.
                for (int k = 0; k < 3; k++)
                {
                    Props.Box(tyre, "Spoke", Color.Hex("#EDEDED"), new Vector3(outside * 1.1f, 0f, 0f), new Vector3(0.03f, r * 1.2f, 0.1f), new Vector3(k * 60f, 0f, 0f));
                }
                break;
            default:
                Props.Shape(tyre, "WhiteWall", Mesh.Cylinder, Color.Hex("#F2F2F2"), new Vector3(outside, 0f, 0f), new Vector3(r * 1.5f, 0.03f, r * 1.5f), axle);
                Props.Shape(tyre, "Hub", Mesh.Cylinder, Color.Hex("#D8B04A"), new Vector3(outside * 1.06f, 0f, 0f), new Vector3(r * 0.95f, 0.04f, r * 0.95f), axle);
                break;
        }
    }

    /// <summary>
    /// The painted panels as one mesh: the skirt below the windows, the corner pillars, the
    /// window posts and the roof, each face mapped onto its part of the body picture.
    /// </summary>
    private static Mesh BodyMesh(VehicleShape s, bool coach)
    {
        var b = new MeshBuilder();
        float half = s.Length / 2f;
        float hw = s.Width / 2f;
        // A small patch of the picture's side part where Side returns the plain body colour, clear
        // of pin line, stripe and emblem. Faces mapped to it look evenly painted and follow the
        // livery; if the side pattern is moved, check that this patch is still plain.
        var solid = new Vector4(0.1f, 0.12f, 0.12f, 0.14f);
        float skirtH = s.WindowBottom - s.SkirtBottom;
        b.AddBox(new Vector3(0f, s.SkirtBottom + (skirtH / 2f), 0f), new Vector3(s.Width, skirtH, s.Length), Color.White, BoxFaces.All,
            uvFor: face => face switch
            {
                BoxFaces.Left or BoxFaces.Right => VehicleTextures.SideUv,
                BoxFaces.Front => VehicleTextures.FrontUv,
                BoxFaces.Back => VehicleTextures.BackUv,
                _ => solid,
            });
        // Only the top face uses the roof part of the picture. The edges take the body colour, so
        // they match the pillars and posts.
        float roofH = s.RoofTop - s.WindowTop;
        b.AddBox(new Vector3(0f, s.WindowTop + (roofH / 2f), 0f), new Vector3(s.Width, roofH, s.Length), Color.White, BoxFaces.All,
            uvFor: face => face == BoxFaces.Top ? VehicleTextures.RoofUv : solid);
        float postH = s.WindowTop - s.WindowBottom;
        float postY = s.WindowBottom + (postH / 2f);
        // Corner pillars, and posts between the side windows.
        foreach (float z in (float[])[-half + 0.12f, half - 0.15f])
        {
            foreach (float x in (float[])[-hw + 0.1f, hw - 0.1f])
            {
                // The depth differs between front and rear to match the offsets above, 0.12 and
                // 0.15, each half of its pillar's depth. That keeps the pillars flush with the
                // ends of the body.
                b.AddBox(new Vector3(x, postY, z), new Vector3(0.2f, postH, z < 0 ? 0.24f : 0.3f), Color.White, BoxFaces.Sides, uvFor: _ => solid);
            }
        }
        float spacing = coach ? 1.55f : 1.45f;
        // For the city bus the posts stand at z = -3.5, -2.05, -0.6, 0.85, 2.3 and 3.75. The limit
        // stops them before the rear pillars.
        for (float z = -half + 2f; z < half - 0.8f; z += spacing)
        {
            b.AddBox(new Vector3(-hw + 0.03f, postY, z), new Vector3(0.08f, postH, 0.16f), Color.White, BoxFaces.Sides, uvFor: _ => solid);
            // False on the first pass only, when z equals the start value, so the right side has
            // no post between the doorway and its window glass. Keep this number the same as the
            // loop's start.
            if (z > -half + 2f)
            {
                b.AddBox(new Vector3(hw - 0.03f, postY, z), new Vector3(0.08f, postH, 0.16f), Color.White, BoxFaces.Sides, uvFor: _ => solid);
            }
        }
        // The brow rises 20 mm above the roof and juts 50 mm out in front, so its faces do not
        // coincide with those of the roof box.
        if (coach)
        {
            // The coach's rounded brow over the windscreen.
            b.AddBox(new Vector3(0f, s.RoofTop - 0.05f, -half + 0.4f), new Vector3(s.Width - 0.1f, 0.14f, 0.9f), Color.White, BoxFaces.AllButBottom, uvFor: _ => solid);
        }
        return b.ToMesh();
    }
}
