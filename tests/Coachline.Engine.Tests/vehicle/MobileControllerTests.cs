/*
 * Checks the on-screen driving controls by pressing and dragging at real widget positions, and the
 * rear-view mirror by switching it. Each test builds its interface in a callback given to
 * UiFixture, which fills the captured variables; loading the scene again runs that callback again.
 * The steering mode is set through a static method and is not tied to one set of controls, so it
 * carries over to controls built later. Pointer and mode changes are usually followed by a Step
 * before the steering is read, and a test that reads without one is checking that the effect is
 * immediate.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Vehicle;

public sealed class MobileControllerTests
{
    /// <summary>
    /// The ways to touch the screen that are tried in each mode. In Cases each is paired with the
    /// sign of the steering it must cause: 1 right, -1 left, 0 none.
    /// </summary>
    public enum Gesture
    {
        HoldRightButton,
        DragWheelRight,
        PointerRightOfMiddle,
    }

    // Tilt reads where the pointer stands, so in tilt mode any touch left of the middle steers left.
    public static TheoryData<MobileControlMode, Gesture, int> Cases => new()
    {
        { MobileControlMode.TouchButtons, Gesture.HoldRightButton, 1 },
        { MobileControlMode.TouchButtons, Gesture.PointerRightOfMiddle, 0 },
        { MobileControlMode.SteeringWheel, Gesture.DragWheelRight, 1 },
        { MobileControlMode.SteeringWheel, Gesture.HoldRightButton, 0 },
        { MobileControlMode.SteeringWheel, Gesture.PointerRightOfMiddle, 0 },
        { MobileControlMode.Tilt, Gesture.PointerRightOfMiddle, 1 },
        { MobileControlMode.Tilt, Gesture.HoldRightButton, -1 },
        { MobileControlMode.Tilt, Gesture.DragWheelRight, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_mode_shows_its_own_steering_and_steers_only_by_it(MobileControlMode mode, Gesture gesture, int steers)
    {
        MobileController controls = null!;
        using var ui = new UiFixture(canvas => controls = MobileController.Build(canvas));
        // The widgets' places are read while their groups are shown.
        var rightButton = ui.CenterOf(controls.RightButton!.SceneObject);
        // The wheel has to be shown and laid out for a step before its centre can be read. The
        // mode under test is set only after that.
        MobileController.SetMode(MobileControlMode.SteeringWheel);
        ui.Step();
        var wheel = ui.CenterOf(controls.Wheel!.SceneObject);

        MobileController.SetMode(mode);
        Assert.Equal(mode, controls.ShownMode);
        // These three checks together demand that the group of the current mode is the only one
        // shown.
        Assert.Equal(mode == MobileControlMode.TouchButtons, controls.ButtonsGroup!.ActiveInHierarchy);
        Assert.Equal(mode == MobileControlMode.SteeringWheel, controls.WheelGroup!.ActiveInHierarchy);
        Assert.Equal(mode == MobileControlMode.Tilt, controls.TiltGroup!.ActiveInHierarchy);
        ui.Step();

        switch (gesture)
        {
            case Gesture.HoldRightButton:
                ui.Press(rightButton);
                break;
            case Gesture.DragWheelRight:
                ui.Press(wheel);
                // The pointer is still down, so this is a drag of 120 to the right that starts on
                // the middle of the wheel.
                ui.Input.MovePointer(wheel + new Vector2(120f, 0f));
                ui.Step();
                break;
            default:
                ui.Press(new Vector2(1700f, 540f));
                break;
        }
        ui.Step();

        // For a steering gesture only the side and a clear strength of over 0.5 count. A gesture
        // that belongs to another mode must leave the steering at exactly 0.
        switch (steers)
        {
            case > 0:
                Assert.True(controls.Steer > 0.5f, $"steer {controls.Steer}");
                break;
            case < 0:
                Assert.True(controls.Steer < -0.5f, $"steer {controls.Steer}");
                break;
            default:
                Assert.Equal(0f, controls.Steer);
                break;
        }
    }

    [Fact]
    public void Tilt_comes_back_level_when_the_pointer_lets_go_and_a_resting_pointer_steers_nothing()
    {
        MobileController controls = null!;
        // The mode is set before the start, so the controls open in tilt and no switch is
        // involved.
        using var ui = new UiFixture(canvas => controls = MobileController.Build(canvas), beforeStart: () => MobileController.SetMode(MobileControlMode.Tilt));
        ui.Input.MovePointer(new Vector2(0f, 0f));
        ui.Step(10);
        // The pointer rests at the far left without being pressed. Tilt follows the pointer only
        // while it is held, so ten steps must leave the steering at 0.
        Assert.Equal(0f, controls.Steer);

        ui.Press(new Vector2(1800f, 400f));
        ui.Step();
        Assert.Equal(1f, controls.Steer);
        ui.Release();
        // Thirty steps give the steering time to come back to level, where it must be exactly 0.
        ui.Step(30);

        Assert.Equal(0f, controls.Steer);
    }

    [Fact]
    public void Switching_mode_while_driving_swaps_the_controls_at_once_and_drops_the_old_steering()
    {
        MobileController controls = null!;
        using var ui = new UiFixture(canvas => controls = MobileController.Build(canvas));
        ui.Press(ui.CenterOf(controls.RightButton!.SceneObject));
        ui.Step();
        Assert.Equal(1f, controls.Steer);

        MobileController.SetMode(MobileControlMode.SteeringWheel);

        // Read before any step, so the switch itself has to clear the steering and swap the
        // groups.
        Assert.Equal(0f, controls.Steer);
        Assert.False(controls.ButtonsGroup!.ActiveInHierarchy);
        Assert.True(controls.WheelGroup!.ActiveInHierarchy);
        // The pointer was never released, so these steps show that a finger still down from the
        // old mode does not steer in the new one.
        ui.Step(3);
        Assert.Equal(0f, controls.Steer);
    }

    [Fact]
    public void Controls_added_bare_to_an_interface_object_make_their_own_widgets()
    {
        MobileController controls = null!;
        using var ui = new UiFixture(canvas =>
        {
            var holder = UiObjects.Create(canvas, "Controlers");
            holder.Rect().SetStretch();
            // The component is added without Build, so the widgets found below must have been made
            // by the component itself.
            controls = holder.AddComponent<MobileController>();
        });

        Assert.NotNull(controls.ThrottlePedal);
        Assert.NotNull(controls.Wheel);
        ui.Press(ui.CenterOf(controls.BrakePedal!.SceneObject));
        ui.Step();
        Assert.Equal(1f, controls.Brake);
    }

    [Fact]
    public void The_mode_outlives_the_level_and_the_next_controls_open_in_it()
    {
        MobileController controls = null!;
        using var ui = new UiFixture(canvas => controls = MobileController.Build(canvas));
        // Keeps the old controls, because the callback overwrites the captured variable when the
        // scene is loaded again.
        var first = controls;
        MobileController.SetMode(MobileControlMode.Tilt);

        ui.Host.Scenes.Load("Test");
        ui.Step();

        Assert.NotSame(first, controls);
        Assert.Equal(MobileControlMode.Tilt, MobileController.Mode);
        Assert.Equal(MobileControlMode.Tilt, controls.ShownMode);
        Assert.True(controls.TiltGroup!.ActiveInHierarchy);
        Assert.False(controls.ButtonsGroup!.ActiveInHierarchy);
    }

    [Fact]
    public void Holding_the_on_screen_pedal_drives_the_bus()
    {
        MobileController controls = null!;
        CarController car = null!;
        using var ui = new UiFixture(canvas =>
        {
            var scene = canvas.Scene;
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The slab is 1 m thick around height -0.5, so its top lies at 0, just under the bus's
            // start at 0.05.
            ground.AddComponent(new Collider { Size = new Vector3(400f, 1f, 400f) });
            car = TestBus.CreateBus(scene, new Vector3(0f, 0.05f, 0f));
            controls = MobileController.Build(canvas);
        });
        // Lets the bus settle on its wheels before the pedal is pressed.
        ui.Step(60);

        ui.Press(ui.CenterOf(controls.ThrottlePedal!.SceneObject));
        ui.Step(180);

        // Nothing in this test connects the car to the controls, so any speed shows that the pedal
        // reached the bus by itself.
        Assert.True(car.SpeedKmh > 10f, $"speed {car.SpeedKmh}");
        Assert.Same(controls, MobileController.CurrentFor(ui.Host));
    }

    [Fact]
    public void The_mirror_button_hides_and_shows_the_mirror_and_its_camera()
    {
        RearViewMirror mirror = null!;
        using var ui = new UiFixture(canvas =>
        {
            var bus = canvas.Scene.CreateObject("Bus");
            var panel = UiObjects.Create(canvas, "Mirrors_Control");
            panel.Rect().SetAnchored(UiAnchor.TopRight, new Vector2(360f, 150f), new Vector2(-30f, 24f));
            mirror = RearViewMirror.Build(bus, panel, new Vector3(0f, 2.8f, -5.8f));
        });
        Assert.True(mirror.MirrorCamera!.SceneObject.ActiveInHierarchy);
        Assert.True(mirror.MirrorImage!.SceneObject.ActiveInHierarchy);
        var looks = mirror.MirrorCamera.Transform.Forward;
        // The bus faces -Z, so a camera with its forward on +Z looks out behind it.
        Assert.True(looks.Z > 0.9f, "looks backwards");

        // Hiding has to switch off the camera along with the image, so that both are inactive
        // while the mirror is out of sight.
        mirror.Toggle();
        Assert.False(mirror.Visible);
        Assert.False(mirror.MirrorCamera.SceneObject.ActiveInHierarchy);
        Assert.False(mirror.MirrorImage.SceneObject.ActiveInHierarchy);

        mirror.SetVisible(true);
        Assert.True(mirror.MirrorCamera.SceneObject.ActiveInHierarchy);
        // After hiding and showing again, the picture in the first child must still have a render
        // target. A missing Image gives null here and fails the check too.
        Assert.NotNull(mirror.MirrorImage.SceneObject.GetChild(0).GetComponent<Image>()?.RenderTarget);
    }
}
