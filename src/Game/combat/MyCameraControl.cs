using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;

namespace Brightmoor;

/// <summary>The damped follow camera: behind the hero at a distance and offset, closing the gap by the frame's share, looking at the hero.</summary>
public class MyCameraControl : Behaviour
{
    public Transform? player;
    public Vector3 offset;
    public float cameraDistance;
    public float damping = 1f;
    public float turnSpeed = 50f;
    public bool followPlayer;
    public Vector3 position;
    public Vector3 desiredPosition;

    protected override void Update() => MouseAiming();

    protected override void LateUpdate()
    {
        if (!followPlayer || player == null)
        {
            return;
        }
        desiredPosition = player.Position - (player.Forward * cameraDistance) + offset;
        position = Vector3.Lerp(Transform.Position, desiredPosition, Math.Clamp(Time.DeltaTime * damping, 0f, 1f));
        Transform.Position = position;
        var look = player.Position - position;
        if (look.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(look);
        }
    }

    /// <summary>Turns the camera about its own up axis while the turn axis is held; following overrides it.</summary>
    public void MouseAiming()
    {
        var axis = Vector3.Zero;
        var horizontal = Input.GetAxis("Horizontal2");
        if (horizontal < 0f)
        {
            axis.Y -= 1f;
        }
        else if (horizontal > 0f)
        {
            axis.Y += 1f;
        }
        if (axis == Vector3.Zero)
        {
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(axis, turnSpeed * Time.DeltaTime * MathF.PI / 180f);
        Transform.Rotation *= turn;
    }
}
