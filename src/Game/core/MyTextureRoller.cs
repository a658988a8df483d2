using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// Moves a material's texture each frame: scrolling (wrapping back to the start past the limits) or, with
/// <see cref="rockIt"/>, rocking back and forth between the minus and plus limits.
/// </summary>
public class MyTextureRoller : Behaviour
{
    public Material? theMaterial;
    public Vector2 startOffset;
    public Vector2 newOffset;
    public float moveX;
    public float moveY = 0.01f;
    public bool rockIt;
    public float limitX;
    public float limitY = 2f;
    public int direction;

    protected override void Update()
    {
        if (theMaterial == null)
        {
            return;
        }
        newOffset = theMaterial.MainTextureOffset;
        var step = new Vector2(moveX, moveY);
        newOffset = rockIt && direction == 1 ? newOffset - step : newOffset + step;
        if (!rockIt)
        {
            if (newOffset.Y > limitY)
            {
                newOffset.Y = startOffset.Y;
            }
            if (newOffset.X > limitX)
            {
                newOffset.X = startOffset.X;
            }
        }
        else
        {
            if (newOffset.Y > limitY || newOffset.Y < -limitY)
            {
                direction = newOffset.Y > limitY ? 1 : 0;
            }
            if (newOffset.X > limitX || newOffset.X < -limitX)
            {
                direction = newOffset.X > limitX ? 1 : 0;
            }
        }
        theMaterial.MainTextureOffset = newOffset;
    }
}
