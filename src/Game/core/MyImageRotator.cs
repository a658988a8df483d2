/*
 * Turns a picture by writing its local Euler angles once a frame from a scheduler routine.
 * OnEnable may start that routine, RotateImage starts or resumes it, and OnDisable stops it
 * through the shared handle, which also keeps a second Spin from running beside the first.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>Spins an image about its facing axis, <see cref="speed"/> degrees a frame, while its object is active.</summary>
public class MyImageRotator : Behaviour
{
    public GameObject? image;
    public int speed = 2;
    public RoutineHandle? coroutineHandle;
    public Vector3 rotation;
    public bool sceneChanged;
    public bool startRotateOnEabled;

    protected override void OnEnable()
    {
        if (startRotateOnEabled)
        {
            RotateImage();
        }
    }

    protected override void OnDisable()
    {
        if (coroutineHandle is { IsValid: true })
        {
            coroutineHandle.Stop();
        }
    }

    public void RotateImage()
    {
        if (image == null)
        {
            return;
        }
        if (coroutineHandle is { IsValid: true })
        {
            coroutineHandle.Resume();
            return;
        }
        coroutineHandle = Scheduler.Run(Spin());
    }

    private IEnumerator Spin()
    {
        sceneChanged = false;
        if (image == null)
        {
            yield break;
        }
        rotation = image.Transform.LocalEulerAngles;
        while (this != null && GameObject.ActiveInHierarchy && image != null)
        {
            // The held angle is written before it is lowered, so the first frame shows the image
            // where it stood. From 0 with speed 2 the last angle shown is -358, then 0 again: 180
            // frames a turn.
            image.Transform.LocalEulerAngles = rotation;
            rotation.Z -= speed;
            if (rotation.Z <= -360f)
            {
                rotation.Z = 0f;
            }
            yield return Scheduler.NextFrame;
        }
    }
}
