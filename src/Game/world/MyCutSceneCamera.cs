using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// The cut-scene camera's dolly: one path point a frame, turning towards a rotation and widening the view
/// by a degree a frame. A flight ends on arrival or after <see cref="TimeLimitSeconds"/> of wall-clock time,
/// so a cut scene waiting on it always goes on. One dolly serves one flight.
/// </summary>
public class MyCutSceneCamera : Behaviour
{
    public const float TimeLimitSeconds = 5f;
    private const float ArrivalDistance = 0.8f;
    private const float AngleTolerance = 5f;

    public Rigidbody? rigidbody;
    public Vector3[] path = Array.Empty<Vector3>();
    public float speed = 1f;
    public bool reachDestination;
    public bool reachedNextPoint;
    public int index;
    public int targetCameraFOV;
    public Camera? theCamera;
    public Quaternion theQuaternion = Quaternion.Identity;
    public float timePathBegin;

    protected override void Start() => theCamera = GameObject.GetComponent<Camera>();

    public void SetPath(Vector3[] points, Quaternion quaternion, int cameraFOV)
    {
        path = points ?? Array.Empty<Vector3>();
        targetCameraFOV = cameraFOV;
        theQuaternion = quaternion;
        Scheduler.Run(Flight());
    }

    public void ReachDestination() => reachDestination = true;

    private IEnumerator Flight()
    {
        index = 0;
        reachedNextPoint = false;
        timePathBegin = Time.RealtimeSinceStartup;
        var lastAngle = 1000f;
        theCamera ??= GameObject.GetComponent<Camera>();
        // Past the last point the dolly holds it and keeps testing, so a blocked end still ends on time.
        while (!reachDestination && path.Length > 0)
        {
            if (theCamera != null && theCamera.FieldOfView < targetCameraFOV)
            {
                theCamera.FieldOfView += 1f;
            }
            var point = path[Math.Min(index, path.Length - 1)];
            // A body's move would wait for the next physics step; the camera must stand on its point this frame.
            if (rigidbody != null)
            {
                rigidbody.Position = point;
            }
            else
            {
                Transform.Position = point;
            }
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, theQuaternion, MathUtil.Clamp01(speed));
            lastAngle = MathUtil.Angle(theQuaternion, Transform.Rotation);

            yield return null;

            var arrived = Vector3.Distance(Transform.Position, path[^1]) < ArrivalDistance && lastAngle < AngleTolerance;
            if (arrived || Time.RealtimeSinceStartup - timePathBegin > TimeLimitSeconds)
            {
                reachDestination = true;
            }
            if (index < path.Length)
            {
                index++;
            }
        }
        if (path.Length == 0)
        {
            reachDestination = true;
        }
    }
}
