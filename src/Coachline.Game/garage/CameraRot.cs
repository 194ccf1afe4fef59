#pragma warning disable IDE1006 // the names the garage's buttons and drag area are bound to
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>
/// The garage camera: orbits the shown vehicle, turning slowly by itself until the player
/// drags, and easing towards its orbit position every frame. Two buttons glide it to the
/// next or previous preset view, which also picks the target it orbits.
/// <para>
/// Angles: <see cref="y"/> is the pitch looking down on the target (positive is from above),
/// <see cref="x"/> the yaw; the camera sits <see cref="distance"/> behind the target along
/// its view, as this engine's cameras look along their -Z.
/// </para>
/// </summary>
public sealed class CameraRot : Behaviour
{
    /// <summary>Turns pointer pixels into the drag's axis units.</summary>
    public const float PointerAxisPerPixel = 0.1f;

    public List<Transform?> cameraPositions = [];
    public List<Transform?> cartargets = [];
    public int currentIndex;
    public float transitionDuration = 1f;
    public float distance = 10f;
    public float lerpSpeed = 15f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    public float x;
    public float y;
    public bool isDrag;
    public bool isMoving;

    protected override void Start()
    {
        if (cameraPositions.Count == 0)
        {
            Log.Error("No camera positions assigned to CameraGarageController!");
            return;
        }
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = -angles.X;
        Time.TimeScale = 1f;
        var preset = cameraPositions[Math.Clamp(currentIndex, 0, cameraPositions.Count - 1)];
        if (preset is not null)
        {
            Transform.SetPositionAndRotation(preset.Position, preset.Rotation);
        }
    }

    protected override void Update()
    {
        var input = Input;
        bool dragRule;
        var movement = input.PointerDelta;
        if (input.PointerPressed)
        {
            // A press on a button or panel is meant for it, not for the camera; and the
            // pointer's jump to where it went down is no drag.
            isDrag = !Host.Ui.IsPointerOverUi;
            dragRule = isDrag;
            movement = Vector2.Zero;
        }
        else if (input.PointerReleased)
        {
            isDrag = false;
            dragRule = false;
        }
        else
        {
            dragRule = isDrag;
        }

        if (dragRule)
        {
            x += movement.X * PointerAxisPerPixel * xSpeed * 0.02f;
            y -= -movement.Y * PointerAxisPerPixel * ySpeed * 0.02f;
        }
        else
        {
            x += xSpeed * 0.01f * 0.02f;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        var target = currentIndex >= 0 && currentIndex < cartargets.Count ? cartargets[currentIndex] : null;
        var rotation = OrbitRotation(x, y);
        var desired = (target?.Position ?? Vector3.Zero) + Vector3.Transform(new Vector3(0f, 0f, distance), rotation);
        float f = Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f);
        Transform.SetPositionAndRotation(
            Transform.Position + ((desired - Transform.Position) * f),
            Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, rotation, f)));
    }

    /// <summary>The camera's rotation for a yaw and a downward pitch, in degrees.</summary>
    public static Quaternion OrbitRotation(float yaw, float pitchDown) => Rotations.Euler(-pitchDown, yaw, 0f);

    public void MoveToNextPosition()
    {
        if (isMoving || cameraPositions.Count == 0)
        {
            return;
        }
        MoveTo((currentIndex + 1) % cameraPositions.Count);
    }

    public void MoveToPreviousPosition()
    {
        if (isMoving || cameraPositions.Count == 0)
        {
            return;
        }
        MoveTo((currentIndex - 1 + cameraPositions.Count) % cameraPositions.Count);
    }

    public void OnPointerDrag(PointerEvent eventData) => isDrag = true;

    public void OnEndDrag(PointerEvent eventData) => isDrag = false;

    public void gameplayy() => Scenes.Load(GameScenes.GamePlay);

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Math.Clamp(angle, min, max);
    }

    private void MoveTo(int index)
    {
        var target = cameraPositions[index];
        if (target is not null)
        {
            // Marked at once, so a second press in this frame starts nothing.
            isMoving = true;
            StartSequence(MoveCameraSmooth(target), nameof(MoveCameraSmooth));
        }
    }

    private IEnumerator<Wait> MoveCameraSmooth(Transform targetPosition)
    {
        isMoving = true;
        float elapsed = 0f;
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        while (true)
        {
            if (elapsed >= transitionDuration)
            {
                Transform.SetPositionAndRotation(targetPosition.Position, targetPosition.Rotation);
                currentIndex = cameraPositions.IndexOf(targetPosition);
                isMoving = false;
                yield break;
            }
            elapsed += Time.DeltaTime;
            float t = transitionDuration <= 0f ? 1f : Math.Clamp(elapsed / transitionDuration, 0f, 1f);
            Transform.SetPositionAndRotation(
                startPosition + ((targetPosition.Position - startPosition) * t),
                Quaternion.Normalize(Quaternion.Lerp(startRotation, targetPosition.Rotation, t)));
            yield return Wait.Frame;
        }
    }
}
